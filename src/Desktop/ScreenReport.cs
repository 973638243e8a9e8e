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
    readonly MemoryStream _buffer = new();
    readonly IScreenDescription _screen = GameApp.NewScreenDescription();

    public ScreenReport(string path)
    {
        _path = Path.GetFullPath(path);
        _temp = _path + ".part";
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }

    public void Write(int frame)
    {
        _buffer.SetLength(0);
        using (var j = new Utf8JsonWriter(_buffer))
        {
            j.WriteStartObject();
            j.WriteNumber("frame", frame);
            _screen.WriteTo(j);
            j.WriteEndObject();
        }
        try
        {
            using (var f = new FileStream(_temp, FileMode.Create, FileAccess.Write))
                f.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
            File.Move(_temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Screen report not written: " + e.Message); }
    }
}
