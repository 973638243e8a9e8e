/*
 * Holds an animation state machine as plain data and builds it from JSON text. Load reads the text
 * and hands it to Parse, which resolves the clip library first, then the parameters, then each
 * layer's states and finally its transitions, because each step looks up names that the earlier
 * ones produced. Names for parameters and states are turned into array positions while parsing, so
 * those arrays must keep their order once the controller is built. A broken rule throws a
 * ContentException that says where in the text it occurred; Load logs it and returns null, so a
 * half-built controller is not handed out.
 */
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The values have gaps, which is why the loader follows Enum.TryParse with Enum.IsDefined: the
/// text "2" would parse as a number yet match no member.
/// </summary>
public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }
/// <summary>
/// The loader ties modes to parameter types: If and IfNot go with Bool and Trigger, Greater and
/// Less with Float and Int, Equals and NotEqual with Int alone.
/// </summary>
public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    /// <summary>
    /// A numeric default in the file fills both this and defaultInt whatever the non-bool type; a
    /// Bool parameter sets only defaultBool.
    /// </summary>
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    /// <summary>
    /// Computed from name with Animator.StringToHash when loading, and compared by ParameterIndex;
    /// changing name alone leaves it stale.
    /// </summary>
    public int nameHash;
}

public sealed class AnimatorCondition
{
    /// <summary>
    /// Position in the controller's parameters array, not a hash, so reordering that array would
    /// silently point the condition at another parameter.
    /// </summary>
    public int Parameter;
    public AnimatorConditionMode mode;
    /// <summary>
    /// Stays 0 when the file gives none, so an Equals condition without a threshold compares with
    /// zero.
    /// </summary>
    public float threshold;
}

public sealed class AnimatorStateTransition
{
    /// <summary>-1 for a transition from any state.</summary>
    public int From = -1;
    /// <summary>
    /// Position in the states array of the same layer, as From is; a transition cannot name a state
    /// of another layer.
    /// </summary>
    public int To;
    /// <summary>
    /// The loader lets this be empty only when exitTime is set.
    /// </summary>
    public AnimatorCondition[] conditions = Array.Empty<AnimatorCondition>();
    /// <summary>Blend time in seconds.</summary>
    public float duration = 0.1f;
    /// <summary>When set, the transition also waits until the source state's normalized time reaches it.</summary>
    public float? exitTime;
    public bool canTransitionToSelf;
}

/// <summary>
/// One clip of a blend and the parameter value it belongs to. The loader sorts a state's motions by
/// ascending threshold.
/// </summary>
public sealed class BlendMotion
{
    public AnimationClip clip;
    public float threshold;
}

public sealed class AnimatorState
{
    public string name = "";
    /// <summary>
    /// nameHash covers the bare state name; fullPathHash covers the layer name, a dot and the state
    /// name, so equally named states in differently named layers can be told apart.
    /// </summary>
    public int nameHash, fullPathHash;
    /// <summary>
    /// Null for a pure blend state. The loader demands a clip or a blend; if a state has both,
    /// Length and the default for loop come from this clip.
    /// </summary>
    public AnimationClip clip;
    /// <summary>A one-dimensional blend of clips by a float parameter (instead of one clip).</summary>
    public BlendMotion[] blend;
    /// <summary>
    /// Position in the controller's parameters array of a Float parameter, or -1 when the state has
    /// no blend.
    /// </summary>
    public int BlendParameter = -1;
    public float speed = 1f;
    /// <summary>
    /// The loader replaces this with the clip's own isLooping unless the file states a value.
    /// </summary>
    public bool loop = true;
    public string tag = "";

    /// <summary>Length in seconds of one loop (the first motion's for a blend).</summary>
    public float Length => clip?.length ?? (blend is { Length: > 0 } ? blend[0].clip.length : 1f);
}

public sealed class AnimatorControllerLayer
{
    public string name = "Base";
    /// <summary>
    /// The loader keeps 1 for the first layer but sets 0 for later ones that give no weight.
    /// </summary>
    public float defaultWeight = 1f;
    public int defaultState;
    /// <summary>
    /// Transitions and defaultState refer to these by position, so inserting or reordering states
    /// means renumbering them.
    /// </summary>
    public AnimatorState[] states = Array.Empty<AnimatorState>();
    public AnimatorStateTransition[] transitions = Array.Empty<AnimatorStateTransition>();
    /// <summary>Bones this layer drives (empty: all); layers above the first override the ones below by their weight.</summary>
    public string[] mask = Array.Empty<string>();
    /// <summary>Adds its pose on top of the layers below instead of replacing it.</summary>
    public bool additive;
}

/// <summary>
/// An animation state machine read from a file ("AnimController/...") — its parameters, layers, states (clips or float
/// blends) and transitions with conditions and blend times. Format:
/// <code>{ "clips": "AnimClips/Humanoid",
///   "parameters": { "run": "bool", "attack": "trigger", "attackType": "int", "walkRun": { "type": "float", "default": 0 } },
///   "layers": [ { "name": "Base", "default": "Idle", "mask": [],
///     "states": [ { "name": "Idle", "clip": "Idle", "speed": 1, "loop": true },
///                 { "name": "Move", "blend": { "parameter": "walkRun", "motions": [ { "clip": "Walk", "threshold": 0 }, { "clip": "Run", "threshold": 1 } ] } } ],
///     "transitions": [ { "from": "Any", "to": "Move", "conditions": [ { "parameter": "run", "mode": "If" } ], "duration": 0.15, "exitTime": 0.9 } ] } ] }</code>
/// </summary>
public sealed class AnimatorController : Asset
{
    public string name { get; internal set; } = "";
    public string FilePath { get; internal set; } = "";
    /// <summary>
    /// Set before any state is parsed, since states fetch their clips from it.
    /// </summary>
    public AnimationClipLibrary Library { get; internal set; }
    public AnimatorControllerParameter[] parameters { get; internal set; } = Array.Empty<AnimatorControllerParameter>();
    public AnimatorControllerLayer[] layers { get; internal set; } = Array.Empty<AnimatorControllerLayer>();

    /// <summary>
    /// Linear search that returns the first match, or -1 when no parameter has the hash. The result
    /// is the same kind of index that conditions and blends store.
    /// </summary>
    public int ParameterIndex(int hash)
    {
        for (int i = 0; i < parameters.Length; i++) if (parameters[i].nameHash == hash) return i;
        return -1;
    }
}

internal static class AnimatorControllerLoader
{
    /// <summary>
    /// Returns null both when the text cannot be read and when its content is rejected, so callers
    /// must check. Only ContentException is caught here; other exceptions pass through.
    /// </summary>
    public static AnimatorController Load(string path)
    {
        if (!Resources.ReadText(path, out var text)) return null;
        try { return Parse(text, path); }
        catch (ContentException e) { Log.Error(e.Message); return null; }
    }

    /// <summary>
    /// The optional flag excuses only a missing or null value, which gives null for the caller to
    /// replace with a default; a number or object in that place still throws.
    /// </summary>
    static string Str(JsonNode n, string file, string where, string field, bool optional = false)
    {
        if (n == null && optional) return null;
        return n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new ContentException(file, where, field, "must be text");
    }

    /// <summary>
    /// Has no optional form: null fails the type test, so a key written as null is an error rather
    /// than a default.
    /// </summary>
    static bool Bool(JsonNode n, string file, string where, string field)
        => n is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new ContentException(file, where, field, "must be true or false");

    public static AnimatorController Parse(string text, string file)
    {
        var o = MeshLoader.ParseObject(text, file);
        // Unknown keys are rejected so that a misspelt one is reported instead of being ignored;
        // "comment" is let through for notes.
        foreach (var (k, _) in o)
            if (k is not ("clips" or "parameters" or "layers" or "comment")) throw new ContentException(file, null, k, "unknown controller key");
        var c = new AnimatorController { name = Path.GetFileName(file), FilePath = file };
        var libPath = o["clips"] is JsonValue lv && lv.TryGetValue<string>(out var lp) ? lp : throw new ContentException(file, null, "clips", "names the clip library (\"AnimClips/...\")");
        c.Library = Resources.TryLoad<AnimationClipLibrary>(libPath) ?? throw new ContentException(file, null, "clips", "missing clip library '" + libPath + "'");

        var ps = new List<AnimatorControllerParameter>();
        if (o["parameters"] is JsonObject po)
        {
            foreach (var (pname, pn) in po)
            {
                var p = new AnimatorControllerParameter { name = pname, nameHash = Animator.StringToHash(pname) };
                string type; JsonNode def = null;
                if (pn is JsonValue tv && tv.TryGetValue<string>(out var ts)) type = ts;
                else if (pn is JsonObject pd && pd["type"] is JsonValue t2 && t2.TryGetValue<string>(out var ts2)) { type = ts2; def = pd["default"]; }
                else throw new ContentException(file, "parameters." + pname, null, "a parameter is a type name or { \"type\", \"default\" }");
                // Matching ignores case, so "bool" and "Bool" both work.
                if (!Enum.TryParse(type, true, out p.type) || !Enum.IsDefined(p.type))
                    throw new ContentException(file, "parameters." + pname, "type", "unknown parameter type '" + type + "' (float, int, bool, trigger)");
                if (def != null)
                {
                    // The cast drops the fraction: a default of 2.7 gives defaultFloat 2.7 and
                    // defaultInt 2.
                    if (p.type == AnimatorControllerParameterType.Bool) p.defaultBool = Bool(def, file, "parameters." + pname, "default");
                    else { float f = AnimationClipLibraryLoader.Float(def, file, "parameters." + pname, "default"); p.defaultFloat = f; p.defaultInt = (int)f; }
                }
                ps.Add(p);
            }
        }
        else if (o["parameters"] != null) throw new ContentException(file, null, "parameters", "must be an object");
        // Must be assigned before the layers are read, because blends and conditions search
        // c.parameters.
        c.parameters = ps.ToArray();

        if (o["layers"] is not JsonArray la || la.Count == 0) throw new ContentException(file, null, "layers", "a controller needs at least one layer");
        var layers = new List<AnimatorControllerLayer>();
        for (int li = 0; li < la.Count; li++)
        {
            var where = "layers[" + li + "]";
            if (la[li] is not JsonObject lo) throw new ContentException(file, where, null, "a layer is an object");
            var layer = new AnimatorControllerLayer();
            foreach (var (k, _) in lo)
                if (k is not ("name" or "default" or "states" or "transitions" or "weight" or "mask" or "blending" or "comment")) throw new ContentException(file, where, k, "unknown layer key");
            // Settled before the states are parsed, since it goes into their fullPathHash. Unnamed
            // layers become "Base Layer", "Layer1", "Layer2" and so on.
            layer.name = Str(lo["name"], file, where, "name", optional: true) ?? (li == 0 ? "Base Layer" : "Layer" + li);
            if (lo["weight"] != null) layer.defaultWeight = AnimationClipLibraryLoader.Float(lo["weight"], file, where, "weight");
            else if (li > 0) layer.defaultWeight = 0;
            if (lo["mask"] is JsonArray ma) layer.mask = ma.Select(x => Str(x, file, where, "mask")).ToArray();
            if (lo["blending"] is JsonNode bl)
            {
                var b = Str(bl, file, where, "blending");
                if (b is not ("Override" or "Additive")) throw new ContentException(file, where, "blending", "is Override or Additive, not '" + b + "'");
                layer.additive = b == "Additive";
            }
            if (lo["states"] is not JsonArray sa || sa.Count == 0) throw new ContentException(file, where, "states", "a layer needs states");
            var states = new List<AnimatorState>();
            for (int si = 0; si < sa.Count; si++)
            {
                var sw = where + ".states[" + si + "]";
                if (sa[si] is not JsonObject so) throw new ContentException(file, sw, null, "a state is an object");
                states.Add(State(so, c, layer.name, file, sw));
                // The state just added sits at index si, so Take(si) compares it with the earlier
                // ones only. Unique names matter because transitions and the default state are
                // found by name.
                if (states.Take(si).Any(s => s.name == states[^1].name)) throw new ContentException(file, sw, "name", "two states named '" + states[^1].name + "'");
            }
            layer.states = states.ToArray();
            // Without a "default" key the first listed state is used.
            var defName = Str(lo["default"], file, where, "default", optional: true) ?? states[0].name;
            layer.defaultState = states.FindIndex(s => s.name == defName);
            if (layer.defaultState < 0) throw new ContentException(file, where, "default", "unknown state '" + defName + "'");

            var trs = new List<AnimatorStateTransition>();
            if (lo["transitions"] is JsonArray ta)
            {
                for (int ti = 0; ti < ta.Count; ti++)
                {
                    var tw = where + ".transitions[" + ti + "]";
                    if (ta[ti] is not JsonObject to) throw new ContentException(file, tw, null, "a transition is an object");
                    // Done after the whole state list is complete, so a transition may refer to
                    // any state of the layer whatever the order.
                    trs.Add(Transition(to, c, states, file, tw));
                }
            }
            layer.transitions = trs.ToArray();
            layers.Add(layer);
        }
        c.layers = layers.ToArray();
        return c;
    }

    static AnimatorState State(JsonObject so, AnimatorController c, string layerName, string file, string where)
    {
        var s = new AnimatorState();
        // Keys arrive in file order, so checks and defaults that depend on several keys wait until
        // after the loop.
        foreach (var (k, v) in so)
        {
            switch (k)
            {
                case "name": s.name = Str(v, file, where, "name"); break;
                case "clip":
                    var clipName = Str(v, file, where, "clip");
                    s.clip = c.Library.Get(clipName) ?? throw new ContentException(file, where, "clip", "unknown clip '" + clipName + "' (not in " + c.Library.FilePath + ")");
                    break;
                case "speed": s.speed = AnimationClipLibraryLoader.Float(v, file, where, "speed"); break;
                case "loop": s.loop = Bool(v, file, where, "loop"); break;
                case "tag": s.tag = Str(v, file, where, "tag"); break;
                case "blend":
                    if (v is not JsonObject bo || bo["motions"] is not JsonArray ma || ma.Count == 0) throw new ContentException(file, where, "blend", "a blend has a parameter and motions");
                    var pn = Str(bo["parameter"], file, where, "blend.parameter", optional: true) ?? "";
                    // The parameter must match in both name and type; an Int parameter with the
                    // right name is reported as unknown.
                    s.BlendParameter = Array.FindIndex(c.parameters, p => p.name == pn && p.type == AnimatorControllerParameterType.Float);
                    if (s.BlendParameter < 0) throw new ContentException(file, where, "blend.parameter", "unknown float parameter '" + pn + "'");
                    // A motion without a threshold takes its position in the file: three such
                    // motions get 0, 1 and 2. Sorting follows, so with thresholds 5 and none
                    // (giving 1) the second motion comes first, and blend[0], which supplies
                    // Length and the loop default, is the lowest threshold. ToArray runs the
                    // lookups here, so a bad clip throws at once.
                    s.blend = ma.Select((m, i) =>
                    {
                        var cn = (m is JsonObject mo ? Str(mo["clip"], file, where, "blend.motions[" + i + "].clip", optional: true) : null) ?? "";
                        return new BlendMotion
                        {
                            clip = c.Library.Get(cn) ?? throw new ContentException(file, where, "blend.motions[" + i + "].clip", "unknown clip '" + cn + "'"),
                            threshold = m?["threshold"] != null ? AnimationClipLibraryLoader.Float(m["threshold"], file, where, "threshold") : i,
                        };
                    }).OrderBy(m => m.threshold).ToArray();
                    break;
                case "comment": break;
                default: throw new ContentException(file, where, k, "unknown state key");
            }
        }
        if (string.IsNullOrEmpty(s.name)) throw new ContentException(file, where, "name", "a state needs a name");
        if (s.clip == null && s.blend == null) throw new ContentException(file, where, "clip", "a state needs a clip or a blend");
        // Runs only when the file has no "loop" key, and after the null check above, which
        // guarantees that blend exists if clip does not.
        if (so["loop"] == null) s.loop = s.clip?.isLooping ?? s.blend[0].clip.isLooping;
        s.nameHash = Animator.StringToHash(s.name);
        s.fullPathHash = Animator.StringToHash(layerName + "." + s.name);
        return s;
    }

    static AnimatorStateTransition Transition(JsonObject to, AnimatorController c, List<AnimatorState> states, string file, string where)
    {
        var t = new AnimatorStateTransition();
        foreach (var (k, v) in to)
        {
            switch (k)
            {
                case "from":
                    var fn = Str(v, file, where, "from");
                    // FindIndex also gives -1 for an unknown name, the same value as "Any", so the
                    // next line checks the text itself to tell the two apart. "Any" is thus
                    // reserved here: it means every source even if a state has that name.
                    t.From = fn == "Any" ? -1 : states.FindIndex(s => s.name == fn);
                    if (t.From < -1 || (t.From == -1 && fn != "Any")) throw new ContentException(file, where, "from", "unknown state '" + fn + "'");
                    break;
                case "to":
                    var tn = Str(v, file, where, "to");
                    t.To = states.FindIndex(s => s.name == tn);
                    if (t.To < 0) throw new ContentException(file, where, "to", "unknown state '" + tn + "'");
                    break;
                // Negative blend times become 0: -0.2 is stored as 0.
                case "duration": t.duration = MathF.Max(0, AnimationClipLibraryLoader.Float(v, file, where, "duration")); break;
                // An explicit null counts as no exit time, and the transition then needs
                // conditions to pass the check below.
                case "exitTime": t.exitTime = v == null ? null : AnimationClipLibraryLoader.Float(v, file, where, "exitTime"); break;
                case "canTransitionToSelf": t.canTransitionToSelf = Bool(v, file, where, "canTransitionToSelf"); break;
                case "conditions":
                    if (v is not JsonArray ca) throw new ContentException(file, where, "conditions", "must be a list");
                    // ToArray makes the conditions parse here, and the index lets an error name
                    // the exact entry, such as conditions[1].
                    t.conditions = ca.Select((cn, i) => Condition(cn, c, file, where + ".conditions[" + i + "]")).ToArray();
                    break;
                case "comment": break;
                default: throw new ContentException(file, where, k, "unknown transition key");
            }
        }
        // Without this check a missing "to" would leave To at 0 and quietly target the first
        // state.
        if (to["to"] == null) throw new ContentException(file, where, "to", "a transition needs a target state");
        if (t.conditions.Length == 0 && t.exitTime == null) throw new ContentException(file, where, "conditions", "a transition needs conditions or an exit time");
        return t;
    }

    static AnimatorCondition Condition(JsonNode n, AnimatorController c, string file, string where)
    {
        if (n is not JsonObject o) throw new ContentException(file, where, null, "a condition is { \"parameter\", \"mode\", \"threshold\" }");
        var pn = Str(o["parameter"], file, where, "parameter", optional: true) ?? "";
        // The comparison is case-sensitive: "Run" does not find a parameter named "run".
        int pi = Array.FindIndex(c.parameters, p => p.name == pn);
        if (pi < 0) throw new ContentException(file, where, "parameter", "unknown parameter '" + pn + "'");
        var p = c.parameters[pi];
        // Bool and Trigger conditions may leave the mode out and get If. Others get Equals, which
        // suits Int but is refused for Float further down, so a Float condition must state Greater
        // or Less.
        var modeName = Str(o["mode"], file, where, "mode", optional: true) ?? (p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger ? "If" : "Equals");
        if (!Enum.TryParse<AnimatorConditionMode>(modeName, true, out var mode) || !Enum.IsDefined(mode))
            throw new ContentException(file, where, "mode", "unknown condition mode '" + modeName + "'");
        bool boolish = p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        // Throws when exactly one side holds: Greater on a Bool fails, and so does If on an Int.
        if (boolish != (mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot))
            throw new ContentException(file, where, "mode", "mode " + mode + " does not fit the " + p.type + " parameter '" + pn + "'");
        // The "or" joins the two patterns, so the type test applies to both Equals and NotEqual;
        // Int parameters pass.
        if (p.type == AnimatorControllerParameterType.Float && mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual)
            throw new ContentException(file, where, "mode", "float parameters compare with Greater or Less");
        return new AnimatorCondition
        {
            Parameter = pi, mode = mode,
            threshold = o["threshold"] != null ? AnimationClipLibraryLoader.Float(o["threshold"], file, where, "threshold") : 0,
        };
    }
}
