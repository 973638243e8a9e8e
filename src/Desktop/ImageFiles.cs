using Raylib_cs;

namespace Desktop;

/// <summary>
/// Reads image files for the GPU: the file's bytes are checked in managed code first (a PNG's chunks and their CRCs),
/// then decoded from native memory. A damaged or undecodable image is a content error (see
/// <see cref="Engine.ContentErrors"/>): the host tells the player and ends the game, instead of drawing nothing.
/// </summary>
static unsafe class ImageFiles
{
    /// <summary>The decoded image of <paramref name="file"/>; an image with no data when the file is missing, damaged
    /// or cannot be decoded (reported as a content error unless it is missing). Any thread.</summary>
    public static Image Load(string file)
    {
        byte* data = null;
        try
        {
            using var handle = File.OpenHandle(file);
            long length = RandomAccess.GetLength(handle);
            if (length <= 0 || length > int.MaxValue) return Fail(file, "an empty file");
            data = (byte*)NativeMemoryAlloc(length);
            int read = 0;
            while (read < length)
            {
                int n = RandomAccess.Read(handle, new Span<byte>(data + read, (int)length - read), read);
                if (n <= 0) break;
                read += n;
            }
            if (read < length) return Fail(file, "it could not be read whole");
            var bytes = new ReadOnlySpan<byte>(data, read);
            bool png = file.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
            if (png && Engine.ContentChecks.PngProblem(bytes) is string problem) return Fail(file, problem);
            // The decoder is told the kind by the file's extension, as raylib's own file reader does.
            var ext = System.Text.Encoding.ASCII.GetBytes(Path.GetExtension(file).ToLowerInvariant() + "\0");
            Image image;
            fixed (byte* type = ext) image = Raylib.LoadImageFromMemory((sbyte*)type, data, read);
            if (image.Data == null) return Fail(file, "the image could not be decoded");
            return image;
        }
        catch (FileNotFoundException) { return default; }
        catch (DirectoryNotFoundException) { return default; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail(file, e.Message); }
        finally
        {
            if (data != null) Raylib.MemFree(data);
        }
    }

    static void* NativeMemoryAlloc(long length) => Raylib.MemAlloc((uint)length);

    static Image Fail(string file, string why)
    {
        Engine.ContentErrors.Report(FontData.ContentName(Path.GetFullPath(file)), why);
        return default;
    }
}
