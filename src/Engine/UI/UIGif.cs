/*
 * Turns GIF bytes into complete RGBA frames and plays them on a texture. Decode walks the blocks
 * in order, has Lzw unpack each image into colour indices, and paints those onto one canvas that
 * carries over from frame to frame. A copy of the canvas is kept per image, so any frame can be
 * shown without replaying earlier ones. UIGifPlayer counts time and picks a frame with ShowFrame,
 * which swaps the pixels and raises Version. The selected frame belongs to the animation, so
 * players given the same animation share it.
 */
namespace Engine;

/// <summary>
/// The frames of an animated GIF, decoded to RGBA ("Textures/Radar" is content/Textures/Radar.gif; advert images
/// from the data folder load with <see cref="FromFile"/>). A <see cref="UIGifPlayer"/> shows them on a texture.
/// As a texture source it shows the frame last selected with <see cref="ShowFrame"/>.
/// </summary>
public sealed class UIGifAnimation : UITextureSource
{
    /// <summary>
    /// Parallel to _delays: index i in both lists is the same frame, and DecodeOrThrow adds to both
    /// together.
    /// </summary>
    readonly List<byte[]> _frames = new();
    readonly List<float> _delays = new();
    /// <summary>
    /// Starts at -1 so that the first ShowFrame(0) counts as a change and sets Pixels.
    /// </summary>
    int _current = -1;

    public int FrameCount => _frames.Count;
    /// <summary>Seconds each frame shows.</summary>
    public IReadOnlyList<float> Delays => _delays;
    /// <summary>
    /// Hands out the stored array, not a copy; writing to it alters the frame itself.
    /// </summary>
    public byte[] GetFrame(int i) => _frames[i];
    public int CurrentFrame => _current;

    /// <summary>
    /// Wraps any index into range, negatives too: with 5 frames, -1 gives (-1 + 5) % 5 = 4.
    /// Selecting the frame already shown leaves Version alone.
    /// </summary>
    public void ShowFrame(int i)
    {
        if (_frames.Count == 0) return;
        i = ((i % _frames.Count) + _frames.Count) % _frames.Count;
        if (i == _current) return;
        _current = i;
        Pixels = _frames[i];
        Version++;
    }

    public static UIGifAnimation FromFile(string file)
    {
        try { return Decode(File.ReadAllBytes(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("GIF unreadable: " + file + ": " + e.Message);
            return null;
        }
    }

    internal static UIGifAnimation Load(string path)
    {
        var f = Resources.FindFile(path, ".gif");
        return f == null ? null : FromFile(f);
    }

    /// <summary>Decodes GIF87a/89a bytes; null (logged) when they are not a GIF or are cut short.</summary>
    /// <summary>The most memory the decoded frames of one animation may take.</summary>
    public const long MaxDecodedBytes = 128L << 20;

    /// <summary>
    /// The decoder reads without checking lengths, so data cut off inside a block surfaces as an
    /// index or argument exception, which is caught here. Frames decoded before that point are
    /// dropped with it.
    /// </summary>
    public static UIGifAnimation Decode(byte[] data)
    {
        try { return DecodeOrThrow(data); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            Log.Warning("Not a readable GIF: " + e.Message);
            return null;
        }
    }

    static UIGifAnimation DecodeOrThrow(byte[] d)
    {
        if (d.Length < 13 || d[0] != 'G' || d[1] != 'I' || d[2] != 'F') throw new InvalidDataException("no GIF signature");
        int w = d[6] | d[7] << 8, h = d[8] | d[9] << 8;
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) throw new InvalidDataException("bad GIF size " + w + "x" + h);
        int pos = 13;
        byte[] global = null;
        if ((d[10] & 0x80) != 0)
        {
            // The low three bits give the table size: 7 means 3 << 8 = 768 bytes, which is 256 RGB
            // colours.
            int n = 3 << ((d[10] & 7) + 1);
            global = d.AsSpan(pos, n).ToArray();
            pos += n;
        }
        var gif = new UIGifAnimation { Width = w, Height = h };
        var canvas = new byte[w * h * 4];
        // These three describe only the next image: a control block sets them and they are reset
        // once that image is stored.
        int disposal = 0, transparent = -1;
        float delay = 0.1f;
        while (pos < d.Length)
        {
            byte b = d[pos++];
            if (b == 0x3B) break;
            if (b == 0x21)
            {
                byte label = d[pos++];
                // pos stays on the length byte here, because SkipSubBlocks below must start from
                // it for every kind of extension.
                if (label == 0xF9 && d[pos] >= 4)
                {
                    byte packed = d[pos + 1];
                    disposal = (packed >> 2) & 7;
                    int cs = d[pos + 2] | d[pos + 3] << 8;
                    // Delays are in hundredths of a second: 5 gives 0.05 s, while 0 and 1 become
                    // 0.1 s. No delay is therefore zero, which the player's loop relies on to use
                    // up its time.
                    delay = cs <= 1 ? 0.1f : cs / 100f;
                    transparent = (packed & 1) != 0 ? d[pos + 4] : -1;
                }
                pos = SkipSubBlocks(d, pos);
                continue;
            }
            if (b != 0x2C) throw new InvalidDataException("unknown GIF block 0x" + b.ToString("X2"));
            int fx = d[pos] | d[pos + 1] << 8, fy = d[pos + 2] | d[pos + 3] << 8;
            int fw = d[pos + 4] | d[pos + 5] << 8, fh = d[pos + 6] | d[pos + 7] << 8;
            byte fp = d[pos + 8];
            pos += 9;
            if (fw > 4096 || fh > 4096) throw new InvalidDataException("bad GIF frame size " + fw + "x" + fh);
            // Checked before the image is unpacked. At 1024x1024 a frame takes 4 MB, so 32 fit;
            // even at 4096x4096 two do, so the first frame is never refused.
            if ((long)(gif._frames.Count + 1) * w * h * 4 > MaxDecodedBytes)
            {
                // Every frame is kept whole: a long animation at a large size would not fit in memory.
                Log.Warning("GIF has more frames than fit in " + (MaxDecodedBytes >> 20) + " MB; showing the first " + gif._frames.Count);
                break;
            }
            byte[] table = global;
            if ((fp & 0x80) != 0)
            {
                int n = 3 << ((fp & 7) + 1);
                table = d.AsSpan(pos, n).ToArray();
                pos += n;
            }
            if (table == null) throw new InvalidDataException("a GIF frame without colours");
            bool interlaced = (fp & 0x40) != 0;
            int minCode = d[pos++];
            // The sub-blocks are joined first because an LZW code may straddle the boundary
            // between two of them.
            var lzw = new MemoryStream();
            while (true)
            {
                int len = d[pos++];
                if (len == 0) break;
                lzw.Write(d, pos, len);
                pos += len;
            }
            var indices = Lzw(lzw.ToArray(), minCode, fw * fh);
            // Disposal 3 restores what was there before this image, so the copy must be taken
            // before any pixel is painted.
            byte[] before = disposal == 3 ? (byte[])canvas.Clone() : null;
            for (int i = 0; i < indices.Length && i < fw * fh; i++)
            {
                int idx = indices[i];
                // A transparent pixel keeps what earlier frames left on the canvas.
                if (idx == transparent) continue;
                int row = interlaced ? InterlacedRow(i / fw, fh) : i / fw;
                int x = fx + i % fw, y = fy + row;
                if (x >= w || y >= h || idx * 3 + 2 >= table.Length) continue;
                int o = (y * w + x) * 4;
                canvas[o] = table[idx * 3]; canvas[o + 1] = table[idx * 3 + 1]; canvas[o + 2] = table[idx * 3 + 2]; canvas[o + 3] = 255;
            }
            // Copied because the canvas goes on changing with the following images.
            gif._frames.Add((byte[])canvas.Clone());
            gif._delays.Add(delay);
            // What happens to this frame's area before the next one.
            if (disposal == 2)
                for (int y = fy; y < Math.Min(h, fy + fh); y++)
                    Array.Clear(canvas, (y * w + fx) * 4, Math.Max(0, Math.Min(fw, w - fx)) * 4);
            else if (disposal == 3 && before != null) canvas = before;
            disposal = 0; transparent = -1; delay = 0.1f;
        }
        if (gif._frames.Count == 0) throw new InvalidDataException("a GIF without frames");
        gif.ShowFrame(0);
        return gif;
    }

    /// <summary>
    /// Expects pos on a length byte and returns the position just after the zero length that ends
    /// the chain.
    /// </summary>
    static int SkipSubBlocks(byte[] d, int pos)
    {
        while (true)
        {
            int len = d[pos++];
            if (len == 0) return pos;
            pos += len;
        }
    }

    /// <summary>
    /// Maps the i-th stored row to its place in the image. With h = 10 the passes hold 2, 1, 2 and
    /// 5 rows, so i = 3 skips the first three and lands on row 2.
    /// </summary>
    static int InterlacedRow(int i, int h)
    {
        // Rows come in four passes: every 8th from 0, every 8th from 4, every 4th from 2, every 2nd from 1.
        int p1 = (h + 7) / 8, p2 = (h + 3) / 8, p3 = (h + 1) / 4;
        if (i < p1) return i * 8;
        i -= p1;
        if (i < p2) return 4 + i * 8;
        i -= p2;
        if (i < p3) return 2 + i * 4;
        i -= p3;
        return 1 + i * 2;
    }

    /// <summary>
    /// Codes below clear stand for themselves; higher ones are a prefix code plus one suffix index.
    /// The result has count entries, and those the data does not reach stay 0.
    /// </summary>
    static int[] Lzw(byte[] data, int minCode, int count)
    {
        if (minCode < 2 || minCode > 11) throw new InvalidDataException("bad LZW code size " + minCode);
        var output = new int[count];
        int clear = 1 << minCode, end = clear + 1;
        var prefix = new int[4096];
        var suffix = new byte[4096];
        // A prefix is always a smaller code than its entry, so a chain ends and cannot outgrow
        // this stack.
        var stack = new byte[4097];
        int codeSize = minCode + 1, next = end + 1, old = -1, first = 0;
        int bits = 0, acc = 0, outPos = 0, bytePos = 0;
        while (outPos < count)
        {
            while (bits < codeSize)
            {
                if (bytePos >= data.Length) return output;
                acc |= data[bytePos++] << bits;
                bits += 8;
            }
            int code = acc & ((1 << codeSize) - 1);
            acc >>= codeSize;
            bits -= codeSize;
            // Old table entries need no wiping, since only codes below next are looked up.
            if (code == clear) { codeSize = minCode + 1; next = end + 1; old = -1; continue; }
            if (code == end) break;
            if (old == -1)
            {
                if (code >= clear) throw new InvalidDataException("bad first LZW code");
                output[outPos++] = code;
                old = code; first = code;
                continue;
            }
            int sp = 0, cur = code;
            // A code equal to next names the entry this very step will add: the previous string
            // plus its own first index. With minCode 2, the codes 4, 1, 6 give 1, then 1 1.
            if (code >= next)
            {
                if (code > next) throw new InvalidDataException("bad LZW code");
                stack[sp++] = (byte)first;
                cur = old;
            }
            while (cur >= clear)
            {
                stack[sp++] = suffix[cur];
                cur = prefix[cur];
            }
            stack[sp++] = (byte)cur;
            first = cur;
            while (sp > 0 && outPos < count) output[outPos++] = stack[--sp];
            if (next < 4096)
            {
                prefix[next] = old;
                suffix[next] = (byte)first;
                next++;
                // Codes widen as soon as next no longer fits: with 3-bit codes, when it reaches 8.
                // At 12 bits the width stays until a clear code.
                if (next == 1 << codeSize && codeSize < 12) codeSize++;
            }
            old = code;
        }
        return output;
    }
}

/// <summary>Plays a <see cref="UIGifAnimation"/> on the <see cref="UITexture"/> of its object, looping, on unscaled time.</summary>
public class UIGifPlayer : MonoBehaviour
{
    public UIGifAnimation gif;
    public bool playing = true;
    public float speed = 1f;

    /// <summary>
    /// Seconds already spent on the current frame.
    /// </summary>
    float _time;
    int _frame;

    /// <summary>Plays a GIF file from outside the content folder (a downloaded advert image).</summary>
    public bool PlayFile(string file)
    {
        var g = UIGifAnimation.FromFile(file);
        if (g == null) return false;
        Play(g);
        return true;
    }

    /// <summary>
    /// The position is reset before Apply because the new animation may have fewer frames, and
    /// Update indexes Delays with _frame.
    /// </summary>
    public void Play(UIGifAnimation animation)
    {
        gif = animation;
        _time = 0; _frame = 0;
        playing = true;
        Apply();
    }

    protected internal override void Start() => Apply();

    void Apply()
    {
        if (gif == null) return;
        gif.ShowFrame(_frame);
        var t = GetComponent<UITexture>();
        if (t != null) t.source = gif;
    }

    protected internal override void Update()
    {
        if (!playing || gif == null || gif.FrameCount < 2) return;
        _time += Time.unscaledDeltaTime * speed;
        // Limits one update to a single full loop after a long pause; time left over stays in
        // _time for the next updates.
        int guard = 0;
        while (_time >= gif.Delays[_frame] && guard++ < gif.FrameCount)
        {
            _time -= gif.Delays[_frame];
            _frame = (_frame + 1) % gif.FrameCount;
        }
        gif.ShowFrame(_frame);
    }
}
