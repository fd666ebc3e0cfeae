namespace Delve;

// Reading and writing the save, and crediting the time spent away.
public sealed partial class GameData
{
    private static SaveFile? file;
    private static SaveLoadOutcome loadOutcome;
    private static bool loadRepaired;

    /// <summary>The local clock; a test may stand in its own.</summary>
    internal static Func<DateTime> LocalNow = static () => DateTime.Now;

    /// <summary>How the save was found at start-up.</summary>
    public static SaveLoadOutcome LoadOutcome => loadOutcome;

    /// <summary>Whether the save read at start-up held values outside their ranges that were brought back.</summary>
    public static bool LoadRepaired => loadRepaired;

    /// <summary>
    /// The one-line notice for the player when the save was not read as it was, else null.
    /// </summary>
    public static string? LoadNotice => (loadOutcome, loadRepaired) switch
    {
        (SaveLoadOutcome.RestoredFromBackup, false) => Texts.Get("save.restored"),
        (SaveLoadOutcome.RestoredFromBackup, true) => Texts.Get("save.restoredRepaired"),
        (SaveLoadOutcome.ResetAfterDamage, _) => Texts.Get("save.reset"),
        (SaveLoadOutcome.LoadedPartial, _) => Texts.Get("save.partial"),
        (SaveLoadOutcome.Loaded, true) => Texts.Get("save.repaired"),
        _ => null,
    };

    private static SaveFile Store => file ??= new SaveFile(Application.DataPath);

    /// <summary>
    /// Reads the save into the record and credits the time since it was written. With no save, or none that
    /// can be read, a new game starts: quests are drawn and the file is written at once.
    /// </summary>
    public static void LoadData()
    {
        Tally.Load();
        var (data, outcome) = Store.Read();
        loadOutcome = outcome;
        loadRepaired = false;
        if (data == null)
        {
            saveData = new SaveData();
            SetQuest();
            SaveData();
            return;
        }

        var mended = SaveRanges.Normalize(data);
        loadRepaired = mended.Count > 0;
        foreach (var fix in mended) Log.Warn("save repaired: " + fix);
        saveData = data;

        if (saveData.gold != 0) saveData.isTutorial = false;
        var now = LocalNow();
        CreditOfflineTime(saveData, ElapsedSeconds(saveData.savedDate, now.Ticks));

        if (!SameDayOfMonth(saveData.savedDate, now)) SetQuest();
    }

    /// <summary>
    /// Writes the record; a failed write keeps the previous file, is logged and is shown on the screens until
    /// a later save succeeds (every save tries again from the start).
    /// </summary>
    public static void SaveData()
    {
        if (saveData == null) return;
        saveData.savedDate = LocalNow().Ticks;
        lastSaveFailed = !Store.Write(saveData);
        // The lifetime record goes with the save, so it is never behind what the save holds; a failure is
        // logged by its file and does not count as a failed save (the progress itself is safe).
        Tally.Save();
    }

    private static bool lastSaveFailed;

    /// <summary>Whether the last save could not be written.</summary>
    public static bool LastSaveFailed => lastSaveFailed;

    /// <summary>Why the last save could not be written, or null when it was.</summary>
    public static string? LastSaveError => lastSaveFailed ? file?.LastWriteError : null;

    /// <summary>The line the lobby and the mine's pause panel show while the last save failed, else null.</summary>
    public static string? SaveFailureNotice =>
        lastSaveFailed ? Texts.Format("save.failed", ("log", (GameHost.Current?.Log.FilePath ?? Path.Combine(Application.DataPath, "delve.log")))) : null;

    /// <summary>
    /// Whole seconds from the saved time to now, truncated toward zero; negative when the clock was set back.
    /// Any saved value, 0 and far-future ones included, gives a result without overflow.
    /// </summary>
    internal static long ElapsedSeconds(long savedTicks, long nowTicks)
    {
        Int128 e = ((Int128)nowTicks - savedTicks) / TimeSpan.TicksPerSecond;
        return (long)Int128.Clamp(e, long.MinValue, long.MaxValue);
    }

    /// <summary>
    /// Takes e seconds away from the ticket countdown, the roulette cooldown and every active buff. Tickets
    /// come for whole countdown periods up to the maximum; a buff that ran out is switched off. The sums are
    /// taken in 128 bits, and the results are kept to what the record can hold: the ticket count stays
    /// within 0 and the maximum, and the timers within a 32-bit count.
    /// </summary>
    internal static void CreditOfflineTime(SaveData d, long e)
    {
        Int128 T = ticketTime, M = ticketNum;
        Int128 b = T * (M - d.ticketNum - 1) + d.ticketTime - e;
        if (b < 0)
        {
            d.ticketNum = ticketNum;
            d.ticketTime = 0;
        }
        else if (b / T >= M)
        {
            // More missing than a whole empty countdown: no ticket, the next one a full period away.
            d.ticketNum = 0;
            d.ticketTime = ticketTime;
        }
        else
        {
            d.ticketNum = (int)(M - b / T - 1);
            d.ticketTime = (int)(b % T);
        }

        Int128 r = (Int128)d.rouletteTime - e;
        d.rouletteTime = r > 0 ? ClampToInt(r) : 0;

        for (int i = 0; i < d.hasIcons.Length; i++)
        {
            if (!d.hasIcons[i]) continue;
            Int128 left = (Int128)d.iconsTime[i] - e;
            if (left > 0) d.iconsTime[i] = ClampToInt(left);
            else
            {
                d.iconsTime[i] = 0;
                d.hasIcons[i] = false;
            }
        }
    }

    private static int ClampToInt(Int128 v) => (int)Int128.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>
    /// Whether the save was written on the same day of the month as now (only the day is compared, as the
    /// daily quests go by it). A saved time outside the calendar counts as another day.
    /// </summary>
    internal static bool SameDayOfMonth(long savedTicks, DateTime now)
    {
        if (savedTicks < DateTime.MinValue.Ticks || savedTicks > DateTime.MaxValue.Ticks) return false;
        return new DateTime(savedTicks).Day == now.Day;
    }
}
