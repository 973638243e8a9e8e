using Engine;

namespace Game;

/// <summary>
/// What the menu's first frames do for the first time in a process, done beforehand on workers: while the menu
/// wakes, the local time zone, a read of the default save into an archive that is thrown away, the code the
/// runtime makes at a first call (the dispatch of the data load's announcements to several listeners, the lines of
/// a label's text) and the copying of the opening story's template; once the first frame is over, the copying of
/// the rows of the hidden lists and of the posters, built one a frame after it. The first update and the frames
/// after it then run warm code. The workers touch nothing a world holds and log nothing; whatever fails is met
/// again, and reported, where it is used.
/// </summary>
public sealed class MenuWarmUp
{
    MenuWarmUp() { }

    /// <summary>Component types of the opening story's template, in the first update of a new save.</summary>
    static readonly Type[] StoryTypes =
    {
        typeof(OpenStoryDialog), typeof(TweenAlpha), typeof(UIPopupList), typeof(LanguageSelection),
    };

    /// <summary>The row and poster types copied in the frames after the first, in about the order they are.</summary>
    static readonly Type[] ListTypes =
    {
        typeof(WeaponGridItem), typeof(GridItemSkin), typeof(GridItemMerc), typeof(SmartPosterItem), typeof(TweenPosition),
        typeof(RewardItem), typeof(PackGridItem), typeof(TaskGridItem), typeof(DailyGiftItem),
    };

    /// <summary>Starts the warming up, once a world: the menu asks for it as it wakes, and a host may ask sooner
    /// (while its window opens), on the thread that runs the world. The save is read ahead only while no save has
    /// been loaded (a menu reached from a battle has its data already).</summary>
    public static void Begin()
    {
        var runtime = Runtime.Current;
        if (runtime.GetService<MenuWarmUp>() != null) return;
        runtime.GetOrAddService(() => new MenuWarmUp());
        bool readSave = !DataCenter.instance.IsDataLoaded;
        _ = Task.Run(() => PrepareFirstUpdate(readSave));
        _ = Task.Run(() => Prepare(StoryTypes));
        // The lists' rows are first copied two frames after the first: their copying is compiled once the first frame
        // is over, so that it does not compete with it.
        Action afterFirst = null;
        afterFirst = () =>
        {
            runtime.FrameCompleted -= afterFirst;
            _ = Task.Run(() => Prepare(ListTypes));
        };
        runtime.FrameCompleted += afterFirst;
    }

    /// <summary>In the order the first update needs them: the save's read, the data load's announcements, the
    /// layout of the first screen's labels.</summary>
    static void PrepareFirstUpdate(bool readSave)
    {
        try
        {
            if (readSave)
            {
                // The read asks for today's local date: the first look-up of the time zone reads the system's.
                DataCenter.TryParseDate(DataCenter.DateText(DateTime.UtcNow.ToLocalTime()), out _);
                DataArchiveLoader.WarmUpReading();
            }
            PrepareFirstCalls();
        }
        catch (Exception) { /* the first use makes what is missing, as without this */ }
    }

    static void Prepare(Type[] copied)
    {
        try { Template.PrepareCopying(copied); }
        catch (Exception) { /* the first copy compiles what is missing, as without this */ }
    }

    static void PrepareFirstCalls()
    {
        DataCenter.DataChangeDelegate changed = Nothing;
        changed += Nothing;
        changed();
        DataCenter.WareHouseChangeDelegate wareHouse = Nothing;
        wareHouse += Nothing;
        wareHouse(WareHouseChanges.All);
        CloudUtil.ChangeDelegate cloud = Nothing;
        cloud += Nothing;
        cloud();
        VeskAppUtil.PayChangeDelegate pay = Nothing;
        pay += Nothing;
        pay("", PayStates.Other);
        Action action = Nothing;
        action += Nothing;
        action();
        UIGlyph[] glyphs = null;
        UIText.Layout("Warm\nup", false, UIFont.Fallback(), 20, 0, 0, 30, Color.white, ref glyphs, new List<float>(), out _, out _);
    }

    static void Nothing() { }
    static void Nothing(WareHouseChanges change) { }
    static void Nothing(string payID, PayStates state) { }
}
