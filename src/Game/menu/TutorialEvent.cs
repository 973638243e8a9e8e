using Engine;

namespace Game;

/// <summary>Marks one step of the guided tutorial on a menu or battle control.</summary>
public class TutorialEvent : MonoBehaviour
{
    /// <summary>The tutorial step this marker belongs to.</summary>
    public string TutorialID = "";
    public int Step;
}
