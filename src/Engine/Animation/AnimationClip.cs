/*
 * Holds bone animation clips in memory and reads them from JSON. Load takes the text of a file to
 * Parse, which builds one AnimationClip per entry and checks each value as it goes, so the
 * sampling code can rely on sorted key times, filled key lists and a length above 0. Playback code
 * asks a clip's BoneCurve for a rotation and a position at a clip-local time in seconds. Events
 * lie beside the curves, sorted by time, and carry a small cache of the calls that were found for
 * them.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>A call made by a clip at a moment of each of its loops: a method on the animated object's behaviours.</summary>
public sealed class AnimationEvent
{
    /// <summary>
    /// Seconds from the start of the clip; Parse rejects a time below 0 or above the clip's length,
    /// while a time equal to the length is allowed.
    /// </summary>
    public float time;
    public string functionName = "";
    public int intParameter;
    public float floatParameter;
    public string stringParameter = "";
    /// <summary>Which parameter the receiver takes: "int", "float", "string" or "" (none, or whichever it has).</summary>
    public string parameterKind = "";
    /// <summary>
    /// Filled by Animator.Receiver, one entry per behaviour type met. A null Call is an answer too:
    /// that type has no fitting method. Replace the array as a whole and do not change it in place,
    /// since it may be read without a lock.
    /// </summary>
    internal (Type Type, Action<Behaviour, AnimationEvent> Call)[] _receivers = Array.Empty<(Type, Action<Behaviour, AnimationEvent>)>();
}

/// <summary>
/// Poses of named bones over time: for each bone a rotation (relative to its rest pose) and a position offset, keyed
/// and interpolated linearly. Clips come from a library file (<see cref="AnimationClipLibrary"/>).
/// </summary>
public sealed class AnimationClip
{
    public string name { get; }
    public float length { get; internal set; } = 1f;
    public bool isLooping { get; internal set; } = true;
    public AnimationEvent[] events { get; internal set; } = Array.Empty<AnimationEvent>();
    internal readonly Dictionary<string, BoneCurve> Curves = new(StringComparer.Ordinal);
    public AnimationClip(string name) { this.name = name; }
    public IEnumerable<string> BoneNames => Curves.Keys;

    /// <summary>
    /// RotTimes and Rots run in parallel, and so do PosTimes and Poss; the two channels may have
    /// different key counts. An empty channel means no change from the rest pose.
    /// </summary>
    internal sealed class BoneCurve
    {
        public float[] RotTimes = Array.Empty<float>();
        public Quaternion[] Rots = Array.Empty<Quaternion>();
        public float[] PosTimes = Array.Empty<float>();
        public Vector3[] Poss = Array.Empty<Vector3>();

        /// <summary>
        /// Sample returns true when t lies between keys i and i + 1, and false when key i alone
        /// gives the value, so i + 1 is not read past the end.
        /// </summary>
        public Quaternion Rot(float t) => RotTimes.Length == 0 ? Quaternion.Identity : Sample(RotTimes, t, out int i, out float f) ? Quaternion.Slerp(Rots[i], Rots[i + 1], f) : Rots[i];
        public Vector3 Pos(float t) => PosTimes.Length == 0 ? Vector3.Zero : Sample(PosTimes, t, out int i, out float f) ? Vector3.Lerp(Poss[i], Poss[i + 1], f) : Poss[i];

        /// <summary>
        /// Needs at least one time, in rising order; the callers handle the empty channel. Example:
        /// times 0, 1, 2 and t = 1.5 give i = 1 and f = 0.5.
        /// </summary>
        static bool Sample(float[] times, float t, out int i, out float f)
        {
            f = 0;
            if (t <= times[0]) { i = 0; return false; }
            int last = times.Length - 1;
            if (t >= times[last]) { i = last; return false; }
            int lo = 0, hi = last;
            // Binary search that keeps times[lo] <= t < times[hi]. Of several keys with the same
            // time the last becomes lo, so two keys at one moment make a hard step in the curve.
            while (hi - lo > 1) { int mid = (lo + hi) >> 1; if (times[mid] <= t) lo = mid; else hi = mid; }
            i = lo;
            float span = times[hi] - times[lo];
            // Guards the division when two keys are almost at the same time; the earlier value is
            // then held.
            f = span > 1e-6f ? (t - times[lo]) / span : 0;
            return true;
        }
    }

    /// <summary>Clip-local time for a playing time (wrapped for loops, held at the end otherwise).</summary>
    public float LocalTime(float t)
    {
        // With length 2, a playing time of 2.5 gives 0.5 in a looping clip and 2 in one that does
        // not loop.
        if (length <= 0) return 0;
        return isLooping ? Mathf.Repeat(t, length) : Math.Clamp(t, 0, length);
    }
}

/// <summary>A file of clips ("AnimClips/Humanoid"): <c>{ "clips": { "Idle": { "length": 2, "loop": true,
/// "bones": { "Bip001 Spine": { "rot": [[t, [x, y, z]], ...], "pos": [[t, [x, y, z]], ...] } },
/// "events": [ { "time": 0.5, "function": "OnRoleEventChangeMag", "int": 1 } ] } } }</c>. Times are seconds, rotations Euler degrees.</summary>
public sealed class AnimationClipLibrary : Asset
{
    public string FilePath { get; }
    readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    public AnimationClipLibrary(string file) { FilePath = file; }
    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;
    /// <summary>
    /// Gives null for an unknown name; the lookup is case-sensitive.
    /// </summary>
    public AnimationClip Get(string name) => _clips.TryGetValue(name, out var c) ? c : null;
    internal void Add(AnimationClip c) => _clips[c.name] = c;
}

internal static class AnimationClipLibraryLoader
{
    public static AnimationClipLibrary Load(string path)
    {
        // Null stands for both an unreadable file and content that breaks a rule. Only
        // ContentException is caught here, so other exceptions reach the caller.
        if (!Resources.ReadText(path, out var text)) return null;
        try { return Parse(text, path); }
        catch (ContentException e) { Log.Error(e.Message); return null; }
    }

    /// <summary>
    /// Stops at the first broken rule with a ContentException that names the file and the place in
    /// it, so no half-read library is returned.
    /// </summary>
    public static AnimationClipLibrary Parse(string text, string file)
    {
        var o = MeshLoader.ParseObject(text, file);
        if (o["clips"] is not JsonObject clips) throw new ContentException(file, null, "clips", "a clip library needs a \"clips\" object");
        var lib = new AnimationClipLibrary(file);
        foreach (var (name, node) in clips)
        {
            var where = "clips." + name;
            if (node is not JsonObject co) throw new ContentException(file, where, null, "a clip is an object");
            var clip = new AnimationClip(name);
            foreach (var (key, v) in co)
            {
                switch (key)
                {
                    case "length":
                        clip.length = Float(v, file, where, "length");
                        // Playback divides by the clip length when it counts loops, so 0 must not
                        // get through. A clip without this key keeps the default of 1 second.
                        if (!(clip.length > 0)) throw new ContentException(file, where, "length", "must be above 0");
                        break;
                    case "loop": clip.isLooping = v is JsonValue lv && lv.TryGetValue<bool>(out var b) ? b : throw new ContentException(file, where, "loop", "must be true or false"); break;
                    case "bones":
                        if (v is not JsonObject bones) throw new ContentException(file, where, "bones", "must be an object of bone names");
                        foreach (var (bone, bn) in bones) clip.Curves[bone] = Curve(bn, file, where + ".bones." + bone);
                        break;
                    case "events":
                        if (v is not JsonArray evs) throw new ContentException(file, where, "events", "must be a list");
                        // The index in an error message is the place in the file, because it is
                        // taken before sorting. The sort is stable, so events at the same time
                        // keep their file order.
                        clip.events = evs.Select((e, i) => Event(e, file, where + ".events[" + i + "]")).OrderBy(e => e.time).ToArray();
                        break;
                    case "comment": break;
                    default: throw new ContentException(file, where, key, "unknown clip key");
                }
            }
            // Checked after all keys are read, because "length" may come after "events" in the
            // file.
            foreach (var e in clip.events)
                if (e.time < 0 || e.time > clip.length) throw new ContentException(file, where, "events", "event '" + e.functionName + "' lies outside the clip");
            lib.Add(clip);
        }
        return lib;
    }

    static AnimationClip.BoneCurve Curve(JsonNode n, string file, string where)
    {
        if (n is not JsonObject o) throw new ContentException(file, where, null, "a bone curve is an object with \"rot\" and/or \"pos\"");
        var c = new AnimationClip.BoneCurve();
        foreach (var (key, v) in o)
        {
            if (key is not ("rot" or "pos")) throw new ContentException(file, where, key, "unknown curve key");
            // An empty list is refused because Sample reads the first time without a check; a bone
            // without movement leaves the channel out instead.
            if (v is not JsonArray keys || keys.Count == 0) throw new ContentException(file, where, key, "must be a list of [time, [x, y, z]]");
            var times = new float[keys.Count]; var vals = new Vector3[keys.Count];
            for (int i = 0; i < keys.Count; i++)
            {
                if (keys[i] is not JsonArray k || k.Count != 2 || k[1] is not JsonArray xyz || xyz.Count != 3)
                    throw new ContentException(file, where, key + "[" + i + "]", "a key is [time, [x, y, z]]");
                times[i] = Float(k[0], file, where, key);
                vals[i] = new Vector3(Float(xyz[0], file, where, key), Float(xyz[1], file, where, key), Float(xyz[2], file, where, key));
                // Equal times pass, which is how a sudden jump is written; going back would break
                // the binary search.
                if (i > 0 && times[i] < times[i - 1]) throw new ContentException(file, where, key, "key times must not go back");
            }
            // Euler angles are turned into quaternions once here, so sampling only has to
            // interpolate.
            if (key == "rot") { c.RotTimes = times; c.Rots = vals.Select(e => Mathf.Euler(e)).ToArray(); }
            else { c.PosTimes = times; c.Poss = vals; }
        }
        return c;
    }

    /// <summary>
    /// If an event has several of "int", "float" and "string", each value is stored but the last
    /// one in the file sets parameterKind, and with it the method that is looked for.
    /// </summary>
    static AnimationEvent Event(JsonNode n, string file, string where)
    {
        if (n is not JsonObject o) throw new ContentException(file, where, null, "an event is an object");
        var e = new AnimationEvent();
        foreach (var (key, v) in o)
        {
            switch (key)
            {
                case "time": e.time = Float(v, file, where, key); break;
                case "function": e.functionName = Text(v, file, where, key); break;
                // The cast cuts off the fraction: 2.7 becomes 2.
                case "int": e.intParameter = (int)Float(v, file, where, key); e.parameterKind = "int"; break;
                case "float": e.floatParameter = Float(v, file, where, key); e.parameterKind = "float"; break;
                case "string": e.stringParameter = Text(v, file, where, key); e.parameterKind = "string"; break;
                default: throw new ContentException(file, where, key, "unknown event key");
            }
        }
        if (string.IsNullOrEmpty(e.functionName)) throw new ContentException(file, where, "function", "an event needs a function name");
        return e;
    }

    /// <summary>
    /// Missing values, text and non-finite numbers all end in the same exception, so callers need
    /// no check of their own.
    /// </summary>
    internal static float Float(JsonNode n, string file, string where, string field)
        => n is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d : throw new ContentException(file, where, field, "must be a number");

    static string Text(JsonNode n, string file, string where, string field)
        => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new ContentException(file, where, field, "must be text");
}
