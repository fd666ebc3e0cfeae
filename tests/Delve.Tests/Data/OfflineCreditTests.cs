/*
 * Checks what loading does with the time between savedDate and the present: tickets, the roulette
 * cooldown, buffs and daily quests all move by it, forwards or backwards. Most tests go through
 * Reopen, which saves a prepared record at Noon, ends that host and starts a second one on the
 * same folder with a shifted clock. The last test writes the file itself to plant savedDate values
 * that no clock would give.
 */
namespace Delve.Tests.Data;

/// <summary>The time spent away, credited once when the game starts.</summary>
public class OfflineCreditTests
{
    /// <summary>Saves a record at Noon with the given setup, then starts again `away` seconds later.</summary>
    private static SaveData Reopen(SaveGame.Folder folder, Action<SaveData> setup, double awaySeconds)
    {
        using (var first = new SaveGame(folder.Path, SaveGame.Noon))
        {
            // SaveData stamps the record with the host's time, Noon, so the second start sees
            // exactly awaySeconds of absence.
            setup(SaveGame.Data);
            GameData.SaveData();
        }
        // Starting the host loads the record and credits the absence. Reopen steps no frame after
        // that, so the countdowns returned are the credited ones, not yet moved on by play.
        var again = new SaveGame(folder.Path, SaveGame.Noon.AddSeconds(awaySeconds));
        var d = SaveGame.Data;
        again.Dispose();
        return d;
    }

    /// <summary>
    /// A ticket takes 900 seconds and 3 is full. With 300 left and 1000 away, 300 seconds bring the
    /// second ticket and the other 700 leave 200 of the next countdown. A clock set back runs this
    /// in reverse: 500 + 1000 is 1500, which takes one ticket back and leaves 600. With no ticket
    /// to take back, the countdown is held at 900.
    /// </summary>
    public static TheoryData<string, int, int, double, int, int> Tickets => new()
    {
        // case, tickets, ticketTime, seconds away, tickets after, ticketTime after
        { "one ticket, 300 s left, 1000 s away", 1, 300, 1000, 2, 200 },
        { "clock set back 1000 s", 2, 500, -1000, 1, 600 },
        { "exactly on a boundary: the ticket comes with the next tick", 2, 500, 500, 2, 0 },
        { "a whole day away fills up", 0, 900, 86400, 3, 0 },
        { "nothing away changes nothing", 0, 123, 0, 0, 123 },
        { "full tickets stay full", 3, 0, 5, 3, 0 },
        { "clock set back past an empty countdown", 0, 900, -5000, 0, 900 },
    };

    [Theory, MemberData(nameof(Tickets))]
    public void Tickets_regenerate_while_away(string name, int tickets, int time, double away, int ticketsAfter, int timeAfter)
    {
        using var folder = new SaveGame.Folder();
        var d = Reopen(folder, s => { s.ticketNum = tickets; s.ticketTime = time; }, away);
        Assert.True((ticketsAfter, timeAfter) == (d.ticketNum, d.ticketTime), $"{name}: got {d.ticketNum} / {d.ticketTime}");
    }

    [Fact]
    public void The_roulette_cooldown_and_the_buffs_run_down_while_away()
    {
        using var folder = new SaveGame.Folder();
        var d = Reopen(folder, s =>
        {
            s.rouletteTime = 1100;
            s.hasIcons[4] = true; s.iconsTime[4] = 1800;   // runs on
            s.hasIcons[7] = true; s.iconsTime[7] = 1000;   // runs out exactly
            s.hasIcons[9] = true; s.iconsTime[9] = 200;    // ran out long ago
            s.iconsTime[10] = 50;                           // not running: left alone
        }, 1000);
        // Running timers lose the 1000 seconds and stop at 0: 1100 leaves 100, 1800 leaves 800,
        // while 200 ends at 0 and not at -800. A buff that reaches 0, even exactly, is switched
        // off as well.
        Assert.Equal(100, d.rouletteTime);
        Assert.Equal((true, 800), (d.hasIcons[4], d.iconsTime[4]));
        Assert.Equal((false, 0), (d.hasIcons[7], d.iconsTime[7]));
        Assert.Equal((false, 0), (d.hasIcons[9], d.iconsTime[9]));
        Assert.Equal((false, 50), (d.hasIcons[10], d.iconsTime[10]));
        Assert.False(GameData.isChangedIcons);

        using var back = new SaveGame.Folder();
        var b = Reopen(back, s => { s.rouletteTime = 1100; }, -1000);
        Assert.Equal(2100, b.rouletteTime); // the clock set back locks the roulette for longer
    }

    [Fact]
    public void Gold_ends_the_tutorial_whatever_the_file_says()
    {
        using var folder = new SaveGame.Folder();
        // One gold is enough to clear the flag on loading. The second record sets the flag but
        // leaves its gold alone, and keeps the tutorial.
        var d = Reopen(folder, s => { s.gold = 1; s.isTutorial = true; }, 1);
        Assert.False(d.isTutorial);
        using var poor = new SaveGame.Folder();
        Assert.True(Reopen(poor, s => s.isTutorial = true, 1).isTutorial);
    }

    /// <summary>
    /// Only the day number within the month is compared, so 31 days away counts as the same day and
    /// keeps the quests.
    /// </summary>
    [Theory]
    [InlineData("later the same day", 3600.0, false)]
    [InlineData("the next day", 86400.0, true)]
    [InlineData("the same day of the next month", 31 * 86400.0, false)]
    public void Quests_are_drawn_again_on_another_day_of_the_month_only(string name, double away, bool redrawn)
    {
        using var folder = new SaveGame.Folder();
        // Every goal and success starts out set, so a redraw shows as all of them back at 0 and
        // false.
        var d = Reopen(folder, s => { s.questGoals = [1, 1, 1, 1]; s.questSuccesses = [true, true, true, true]; }, away);
        bool cleared = d.questGoals.All(g => g == 0) && d.questSuccesses.All(x => !x);
        Assert.True(redrawn == cleared, name);
    }

    /// <summary>
    /// The values reach beyond what a DateTime can hold, at both ends. Subtracting long.MinValue
    /// from Noon would also overflow a long, and even tick 1 lies more seconds back than an int can
    /// count.
    /// </summary>
    public static TheoryData<string, long> Extremes => new()
    {
        { "no savedDate in the file", 0L },
        { "the first tick of the calendar", 1L },
        { "before the calendar", long.MinValue },
        { "the far future", DateTime.MaxValue.Ticks },
        { "past the calendar", long.MaxValue },
    };

    [Theory, MemberData(nameof(Extremes))]
    public void Any_saved_time_loads_with_counts_the_record_can_hold(string name, long savedDate)
    {
        using var folder = new SaveGame.Folder();
        using (var first = new SaveGame(folder.Path, SaveGame.Noon))
        {
            var s = SaveGame.Data;
            s.ticketNum = 1; s.ticketTime = 400; s.rouletteTime = 700;
            s.hasIcons[6] = true; s.iconsTime[6] = 1500;
            s.savedDate = savedDate;
            // The record is written through SaveFile directly, because GameData.SaveData would put
            // the current time over the planted savedDate.
            Assert.True(new SaveFile(folder.Path).Write(s));
        }
        // Both hosts start at Noon, so the planted savedDate alone decides how long the absence
        // seems.
        using var game = new SaveGame(folder.Path, SaveGame.Noon);
        var d = SaveGame.Data;
        bool future = savedDate > SaveGame.Noon.Ticks;
        if (!future)
        {
            // As for any very long absence: full tickets, the roulette ready, the buff over.
            Assert.True((3, 0, 0) == (d.ticketNum, d.ticketTime, d.rouletteTime), $"{name}: {d.ticketNum} {d.ticketTime} {d.rouletteTime}");
            Assert.Equal((false, 0), (d.hasIcons[6], d.iconsTime[6]));
        }
        else
        {
            // As for a clock set far back: no ticket yet, timers as long as a count can be.
            Assert.True((0, 900) == (d.ticketNum, d.ticketTime), $"{name}: {d.ticketNum} {d.ticketTime}");
            // The gap to the far future is far more than the 2.1 billion seconds an int can hold,
            // so 700 and 1500 plus that gap stop at int.MaxValue instead of wrapping to a negative
            // time.
            Assert.Equal(int.MaxValue, d.rouletteTime);
            Assert.Equal((true, int.MaxValue), (d.hasIcons[6], d.iconsTime[6]));
        }
        // A strange time is not damage: the file still counts as a normal load, with no turn to
        // the backup.
        Assert.Equal(SaveLoadOutcome.Loaded, GameData.LoadOutcome);
    }
}
