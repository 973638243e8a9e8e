// The window tests run one at a time. Side by side (each on a virtual screen of its own) they took half the time,
// but a battle is played in real time against what the screen shows: with three windows and the game tests at
// once, Window_playthrough failed once in a clean run (it passes alone), and a slower suite that does not flake is
// worth more. The SharedScreen collection still marks the tests that need the run's own screen or a window in this process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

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
