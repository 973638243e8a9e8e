// Window tests that start the game on a virtual screen of their own run side by side (each class one at a time);
// the tests that draw on the run's screen or open a window in this process share one collection (SharedScreen).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Desktop.Tests
{
    /// <summary>Tests that start the game on the run's own screen (DISPLAY) or open a window in this process: one at a
    /// time, so that a window searched for by its title is the only one there and the window library has one user.</summary>
    [CollectionDefinition(Name)]
    public sealed class SharedScreen
    {
        public const string Name = "the run's screen";
    }
}
