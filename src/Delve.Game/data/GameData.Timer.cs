using System.Collections;

namespace Delve;

// The once-a-second timer: ticket regeneration, the roulette cooldown and the buffs, in game time, so it
// stands still while the mine is paused.
public sealed partial class GameData
{
    /// <summary>
    /// One routine for the whole run: a tick, one second of game time, then the next tick one frame later.
    /// Running on instead of being started afresh every second keeps the ticks free of allocations.
    /// </summary>
    public IEnumerator SetTime()
    {
        while (true)
        {
            TickOnce();
            yield return oneSecond;
            isSetTime = false;
            yield return null;
        }
    }

    internal void TickOnce()
    {
        isSetTime = true;
        var d = saveData;
        if (d == null) return;

        if (d.ticketNum <= 4)
        {
            LobbyController.isTicketTimeSet = true;
            if (d.ticketNum < ticketNum)
            {
                d.ticketTime--;
                if (d.ticketTime < 0)
                {
                    d.ticketNum++;
                    d.ticketTime = ticketTime;
                }
            }
            else d.ticketTime = 0;
        }

        LobbyController.isRouletteTimeSet = true;
        // A cooldown above its length comes from a clock set back; only the real clock may wear it down.
        if (d.rouletteTime > 0 && d.rouletteTime <= rouletteTime) d.rouletteTime--;

        LobbyController.isIconTimeSet = true;
        Miner.isIconTimeSet = true;
        for (int i = 0; i < d.hasIcons.Length; i++)
        {
            if (!d.hasIcons[i]) continue;
            d.iconsTime[i]--;
            // At or below zero, not only exactly zero: a buff must never be left running forever.
            if (d.iconsTime[i] <= 0)
            {
                d.iconsTime[i] = 0;
                d.hasIcons[i] = false;
                isChangedIcons = true;
            }
        }
    }
}
