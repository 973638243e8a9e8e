using System.Text.Json;
using Engine;
using Game;

namespace Desktop;

/// <summary>
/// For tests that play the real window (--screen-report FILE): after each drawn frame, the game's description of what
/// a person sees on the screen (<see cref="IScreenDescription"/>) with the frame's number, as one JSON object written
/// over FILE (atomically). Nothing here changes the game.
/// </summary>
public sealed class ScreenReport
{
    readonly string _path, _temp;
    // One buffer and one writer for every frame: the report is written after each frame and should not feed the
    // collector (a test measuring the game's memory runs with it).
    readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    readonly Utf8JsonWriter _json;
    readonly IScreenDescription _screen = GameApp.NewScreenDescription();

    public ScreenReport(string path)
    {
        _path = Path.GetFullPath(path);
        _temp = _path + ".part";
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _json = new Utf8JsonWriter(_buffer);
    }

    public void Write(int frame)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteNumber("frame", frame);
        _screen.WriteTo(_json);
        _json.WriteEndObject();
        _json.Flush();
        try
        {
            using (var f = File.OpenHandle(_temp, FileMode.Create, FileAccess.Write))
                RandomAccess.Write(f, _buffer.WrittenSpan, 0);
            File.Move(_temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Screen report not written: " + e.Message); }
    }
}
