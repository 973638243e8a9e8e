using System.Text.Json.Nodes;
using Engine;
using Game;

namespace Game.Tests.Config;

/// <summary>A fresh engine world with table resources served from memory; undone on dispose (the world's statics go
/// back to their defaults with the next world).</summary>
public sealed class TableWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly LogCapture Log = new();

    public DataCenter Hub => DataCenter.instance;
    public DataArchiveLoader Loader { get; } = new();

    public TableWorld Table(string resource, string json)
    {
        Resources.SetTextOverride(resource, json);
        return this;
    }

    public void Dispose()
    {
        Resources.ClearTextOverrides();
        Log.Dispose();
        Host.Dispose();
    }
}

public static class Row
{
    public static JsonObject Of(string json) => (JsonObject)JsonNode.Parse(json);
}

/// <summary>A native layer answering fixed texts.</summary>
public sealed class FakeNative : INativeLayer
{
    public readonly Dictionary<string, string> Answers = new();
    public string Call(string method) => Answers.TryGetValue(method, out var v) ? v : null;
}
