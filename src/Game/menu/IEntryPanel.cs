namespace Game;

/// <summary>
/// A full menu screen that the panel controller shows. Screen components sit on the controller's own object; the
/// controller finds every one of them there when it is created and asks each which panel identifiers it shows.
/// </summary>
public interface IEntryPanel
{
    /// <summary>Whether this screen is the one shown for <paramref name="panel"/>.</summary>
    bool HandlesPanel(PanelStack panel);

    /// <summary>Shows the screen for <paramref name="panel"/>: switches on its own root and fills itself.</summary>
    void EnterShowPanel(PanelStack panel);
}
