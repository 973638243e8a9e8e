using Engine;

namespace Game;

/// <summary>
/// What the menu's first frames do for the first time in a process, done beforehand on workers while the menu is
/// being woken: the copying of the templates those frames copy (the opening story, then the rows of the hidden
/// lists and the posters, built one a frame after the first) is compiled, and the default save is read once into
/// an archive that is thrown away. The first update and the frames after it then run warm code. The workers touch
/// nothing a world holds and log nothing; whatever fails is met again, and reported, where it is used.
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
        if (!DataCenter.instance.IsDataLoaded) _ = Task.Run(DataArchiveLoader.WarmUpReading);
        _ = Task.Run(PrepareCopying);
    }

    static void PrepareCopying()
    {
        try
        {
            Template.PrepareCopying(StoryTypes);
            Template.PrepareCopying(ListTypes);
        }
        catch (Exception) { /* the first copy compiles what is missing, as without this */ }
    }
}
