/*
 * Plays state machines of animation clips on a skeleton. AnimationWorld.Tick calls Update on each
 * enabled animator; Update steps every layer (time, events, transitions) and then Evaluate samples
 * the states, mixes the layers and writes the bones. Everything depends on Bind, which builds
 * arrays indexed by parameter, layer and bone for one controller; public calls that need them go
 * through EnsureBound first, so a replaced controller is picked up at the next call. Events go
 * from FireEvents through Send to methods found by reflection and kept as delegates.
 */
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>The state of one layer of an animator at this moment.</summary>
public readonly struct AnimatorStateInfo
{
    public int shortNameHash { get; init; }
    public int fullPathHash { get; init; }
    public int nameHash => fullPathHash;
    /// <summary>Time in the state as a fraction of one play of its clip; it counts loops (2.5 = halfway through the third play).</summary>
    public float normalizedTime { get; init; }
    public float length { get; init; }
    public float speed { get; init; }
    public bool loop { get; init; }
    public int tagHash { get; init; }
    /// <summary>
    /// Matches either the bare state name or its full path, since both hashes are compared.
    /// </summary>
    public bool IsName(string name) => Animator.StringToHash(name) is var h && (h == shortNameHash || h == fullPathHash);
    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the skeleton under its object: parameters drive transitions between
/// states, the states' clips pose the bones (found by name anywhere below this object). It advances on scaled time
/// after the frame's updates, before the late updates. Clip events call the named method on the behaviours of this object.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The controller; may be replaced at run time (the skeleton is bound again).</summary>
    public AnimatorController runtimeAnimatorController;
    /// <summary>
    /// Scales the time step for states and blends alike; 0 freezes the pose. Events are sent for
    /// time that moves forward.
    /// </summary>
    public float speed = 1f;
    public bool applyRootMotion;

    /// <summary>
    /// The controller the arrays below were built for. It is compared by reference with
    /// runtimeAnimatorController to see whether a new Bind is due.
    /// </summary>
    AnimatorController _bound;
    /// <summary>
    /// The three value arrays share the index of the controller's parameter list, so each has a
    /// slot for every parameter whatever its type. Triggers live in _bools.
    /// </summary>
    float[] _floats = Array.Empty<float>();
    int[] _ints = Array.Empty<int>();
    bool[] _bools = Array.Empty<bool>();
    Dictionary<int, int> _paramByHash = new();
    LayerState[] _layers = Array.Empty<LayerState>();
    /// <summary>
    /// From here to _posL, index i means the same bone in each array. A bone that was not found
    /// keeps its slot as null in _bones.
    /// </summary>
    string[] _boneNames = Array.Empty<string>();
    Transform[] _bones = Array.Empty<Transform>();
    Quaternion[] _restRot = Array.Empty<Quaternion>();
    Vector3[] _restPos = Array.Empty<Vector3>();
    /// <summary>
    /// _rot gathers the final pose, _rotL holds a layer above the first before it is mixed in, and
    /// _rotB holds the target state of a running transition. The position arrays follow the same
    /// scheme.
    /// </summary>
    Quaternion[] _rot = Array.Empty<Quaternion>(), _rotB = Array.Empty<Quaternion>(), _rotL = Array.Empty<Quaternion>();
    Vector3[] _pos = Array.Empty<Vector3>(), _posB = Array.Empty<Vector3>(), _posL = Array.Empty<Vector3>();
    /// <summary>
    /// One entry per layer; null means the layer moves all bones.
    /// </summary>
    bool[][] _layerMask = Array.Empty<bool[]>();
    static readonly WorldStatic<HashSet<string>> _warned = WorldStatic.Fresh(() => new HashSet<string>());

    /// <summary>
    /// State and Next are indices into the layer's state list. Time and NextTime are seconds that
    /// are not wrapped, so loops can be counted from them.
    /// </summary>
    sealed class LayerState
    {
        public int State;
        public float Time;
        public float Weight = 1;
        public bool InTransition;
        public int Next;
        public float NextTime, Elapsed, Duration;
        /// <summary>
        /// Set when a state has just been entered: the next step then also sends events that lie
        /// exactly on the start time, which the normal open-start window would leave out.
        /// </summary>
        public bool Fresh = true, NextFresh;
    }

    public bool isInitialized => _bound != null;
    public int layerCount => _layers.Length;
    public int parameterCount => _bound?.parameters.Length ?? 0;

    bool _wasDisabled;

    protected internal override void OnEnable()
    {
        AnimationWorld.Current.Add(this);
        // Switched off and on again (a pooled actor hidden and reborn): back to the default states and parameter values.
        if (_wasDisabled) { _wasDisabled = false; Bind(runtimeAnimatorController); }
        else EnsureBound();
    }

    /// <summary>
    /// Leaves the bones as they are; they go back to rest when Bind runs at the next enable.
    /// </summary>
    protected internal override void OnDisable()
    {
        AnimationWorld.Current.Remove(this);
        _wasDisabled = true;
    }

    // ---------- hashing ----------

    static readonly uint[] Crc = MakeCrc();
    /// <summary>
    /// Entry i is the CRC of the single byte i, worked out bit by bit, so that hashing needs one
    /// table lookup per byte.
    /// </summary>
    static uint[] MakeCrc()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    /// <summary>A stable 32-bit hash (CRC-32 of the UTF-8 text) for state and parameter names.</summary>
    public static int StringToHash(string name)
    {
        name ??= "";
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(name.Length);
        // The stack serves names of up to 84 characters, for which the UTF-8 upper bound is (84 +
        // 1) * 3 = 255 bytes; longer ones use the heap.
        Span<byte> bytes = max <= 256 ? stackalloc byte[max] : new byte[max];
        int n = System.Text.Encoding.UTF8.GetBytes(name, bytes);
        uint c = 0xFFFFFFFFu;
        for (int i = 0; i < n; i++) c = Crc[(c ^ bytes[i]) & 0xFF] ^ (c >> 8);
        // CRC-32 ends by inverting all bits. The unchecked cast keeps the bit pattern, so about
        // half of the hashes are negative.
        return unchecked((int)(c ^ 0xFFFFFFFFu));
    }

    // ---------- binding ----------

    void EnsureBound()
    {
        // A cheap reference comparison, so it can stand at the start of calls made every frame.
        if (ReferenceEquals(_bound, runtimeAnimatorController)) return;
        Bind(runtimeAnimatorController);
    }

    /// <summary>Binds the controller's clips to the bones below this object and resets every layer to its default state.</summary>
    public void Rebind() => Bind(runtimeAnimatorController);

    /// <summary>
    /// Order matters: restore the old bones, take over the parameter defaults, collect the bone
    /// names, find the bones, then read the rest pose. Parameter values and layer states set before
    /// are lost.
    /// </summary>
    void Bind(AnimatorController c)
    {
        // Put the old skeleton back to rest so the new binding reads the true rest pose.
        for (int i = 0; i < _bones.Length; i++)
            if (_bones[i] != null) { _bones[i].localRotation = _restRot[i]; _bones[i].localPosition = _restPos[i]; }
        _bound = c;
        // Without layers or bones, later calls find nothing to step or pose. The parameter arrays
        // stay, but Param refuses every request while _bound is null.
        if (c == null) { _layers = Array.Empty<LayerState>(); _bones = Array.Empty<Transform>(); return; }
        _floats = c.parameters.Select(p => p.defaultFloat).ToArray();
        _ints = c.parameters.Select(p => p.defaultInt).ToArray();
        _bools = c.parameters.Select(p => p.defaultBool).ToArray();
        _paramByHash = new Dictionary<int, int>();
        // A parameter missing in the old controller may exist in this one, so the record of failed
        // requests starts anew.
        _missingParams = null;
        for (int i = 0; i < c.parameters.Length; i++) _paramByHash[c.parameters[i].nameHash] = i;
        _layers = c.layers.Select(l => new LayerState { State = l.defaultState, Weight = l.defaultWeight }).ToArray();
        // The first layer is the base that the others are mixed onto, so its weight is 1 whatever
        // the controller says.
        if (_layers.Length > 0) _layers[0].Weight = 1;

        var names = new List<string>();
        var firstClip = new Dictionary<string, string>();
        // Collects each bone used by any clip of any state, blend motions included, once and in
        // the order met. The first clip that names a bone is kept for the error message.
        foreach (var l in c.layers)
            foreach (var s in l.states)
                foreach (var clip in s.blend?.Select(b => b.clip) ?? new[] { s.clip })
                    foreach (var b in clip.BoneNames)
                        if (!firstClip.ContainsKey(b)) { firstClip[b] = clip.name; names.Add(b); }
        _boneNames = names.ToArray();
        _bones = new Transform[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            // The animated object may itself be the root bone, so its own name is tried before the
            // search below it.
            _bones[i] = transform.name == names[i] ? transform : transform.FindDeep(names[i]);
            if (_bones[i] == null)
            {
                // The key holds controller, bone and object path, so the same missing bone is
                // reported once even if the object is bound again and again.
                var key = c.FilePath + "|" + names[i] + "|" + gameObject.Path;
                if (_warned.Value.Add(key))
                    Log.Error(c.Library.FilePath + ": clip '" + firstClip[names[i]] + "' bone '" + names[i] + "': no such bone under " + gameObject.Path + " (controller " + c.FilePath + ")");
            }
        }
        // Clip values are relative to this pose, so it must be read while no animation is applied;
        // this is why Bind restores the old bones first.
        _restRot = _bones.Select(b => b?.localRotation ?? Quaternion.Identity).ToArray();
        _restPos = _bones.Select(b => b?.localPosition ?? Vector3.Zero).ToArray();
        int n = _bones.Length;
        _rot = new Quaternion[n]; _rotB = new Quaternion[n]; _rotL = new Quaternion[n];
        _pos = new Vector3[n]; _posB = new Vector3[n]; _posL = new Vector3[n];
        // Mask entries are name prefixes: "Bip001 Spine" also covers "Bip001 Spine1". The test is
        // made once here and kept as one flag per bone.
        _layerMask = c.layers.Select(l => l.mask.Length == 0 ? null : names.Select(b => l.mask.Any(m => b.StartsWith(m, StringComparison.Ordinal))).ToArray()).ToArray();
    }

    // ---------- parameters ----------

    int Param(int hash, AnimatorControllerParameterType type, string nameForWarning)
    {
        // Turns a hash into an index, or -1 if the name is unknown or of another type. Callers
        // treat -1 as "do nothing" or return a default value.
        EnsureBound();
        // The type must match exactly: asking for an Int parameter as a Float counts as missing.
        if (_bound != null && _paramByHash.TryGetValue(hash, out int i) && _bound.parameters[i].type == type) return i;
        // Asked for again and again (every frame): warned about once, and without building the text each time.
        if (!(_missingParams ??= new()).Add((hash, type))) return -1;
        var label = nameForWarning ?? hash.ToString(Num.Inv);
        // This second check is shared by animators, so many objects with one controller give one
        // warning per name.
        if (_bound != null && _warned.Value.Add(_bound.FilePath + "|param|" + label))
            Log.Warning("Animator parameter '" + label + "' (" + type + ") does not exist in " + _bound.FilePath + " on " + gameObject.Path);
        return -1;
    }

    /// <summary>
    /// A trigger stays set until a transition that names it uses it up, ResetTrigger clears it or a
    /// new Bind restores the defaults.
    /// </summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int id) => SetTrigger(id, null);
    void SetTrigger(int id, string n) { int i = Param(id, AnimatorControllerParameterType.Trigger, n); if (i >= 0) _bools[i] = true; }
    public void ResetTrigger(string name) { int i = Param(StringToHash(name), AnimatorControllerParameterType.Trigger, name); if (i >= 0) _bools[i] = false; }
    public void ResetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger, null); if (i >= 0) _bools[i] = false; }
    public bool GetTrigger(string name) { int i = Param(StringToHash(name), AnimatorControllerParameterType.Trigger, name); return i >= 0 && _bools[i]; }

    public void SetBool(string name, bool v) { int i = Param(StringToHash(name), AnimatorControllerParameterType.Bool, name); if (i >= 0) _bools[i] = v; }
    public void SetBool(int id, bool v) { int i = Param(id, AnimatorControllerParameterType.Bool, null); if (i >= 0) _bools[i] = v; }
    public bool GetBool(string name) { int i = Param(StringToHash(name), AnimatorControllerParameterType.Bool, name); return i >= 0 && _bools[i]; }

    public void SetInteger(string name, int v) { int i = Param(StringToHash(name), AnimatorControllerParameterType.Int, name); if (i >= 0) _ints[i] = v; }
    public void SetInteger(int id, int v) { int i = Param(id, AnimatorControllerParameterType.Int, null); if (i >= 0) _ints[i] = v; }
    public int GetInteger(string name) { int i = Param(StringToHash(name), AnimatorControllerParameterType.Int, name); return i >= 0 ? _ints[i] : 0; }

    public void SetFloat(string name, float v) { int i = Param(StringToHash(name), AnimatorControllerParameterType.Float, name); if (i >= 0) _floats[i] = v; }
    public void SetFloat(int id, float v) { int i = Param(id, AnimatorControllerParameterType.Float, null); if (i >= 0) _floats[i] = v; }
    /// <summary>Moves the float toward <paramref name="v"/>, reaching most of the way in <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float v, float dampTime, float deltaTime)
    {
        int i = Param(StringToHash(name), AnimatorControllerParameterType.Float, name);
        if (i < 0) return;
        // Covers deltaTime / dampTime of the remaining way on each call. With dampTime 0.1 and
        // steps of 0.02, going from 0 to 1 gives 0.2, then 0.36. A step as long as dampTime lands
        // on the target.
        _floats[i] = dampTime <= 0 ? v : _floats[i] + (v - _floats[i]) * Mathf.Clamp01(deltaTime / dampTime);
    }
    public float GetFloat(string name) { int i = Param(StringToHash(name), AnimatorControllerParameterType.Float, name); return i >= 0 ? _floats[i] : 0; }
    public float GetFloat(int id) { int i = Param(id, AnimatorControllerParameterType.Float, null); return i >= 0 ? _floats[i] : 0; }

    /// <summary>Whether the controller has a parameter of this name (of any type).</summary>
    public bool HasParameter(string name)
    {
        EnsureBound();
        // Asks the table directly instead of through Param, so a missing name causes no warning.
        return _bound != null && _paramByHash.ContainsKey(StringToHash(name));
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0;
    /// <summary>
    /// Layer 0 and indices out of range are ignored; the base layer keeps its full weight.
    /// </summary>
    public void SetLayerWeight(int layer, float w) { if (layer > 0 && layer < _layers.Length) _layers[layer].Weight = Mathf.Clamp01(w); }

    // ---------- states ----------

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        // While a transition runs this is still the state being left; GetNextAnimatorStateInfo
        // gives the one being entered. A bad index gives an empty struct.
        EnsureBound();
        if (layerIndex < 0 || layerIndex >= _layers.Length) return default;
        var l = _layers[layerIndex];
        return Info(_bound.layers[layerIndex].states[l.State], l.Time);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        if (layerIndex < 0 || layerIndex >= _layers.Length || !_layers[layerIndex].InTransition) return default;
        var l = _layers[layerIndex];
        return Info(_bound.layers[layerIndex].states[l.Next], l.NextTime);
    }

    /// <summary>
    /// Turns seconds into a fraction of the state's length: 5 seconds in a state of length 2 give
    /// 2.5. A length of 0 gives 0 rather than a division by zero.
    /// </summary>
    static AnimatorStateInfo Info(AnimatorState s, float time) => new()
    {
        shortNameHash = s.nameHash, fullPathHash = s.fullPathHash, length = s.Length, speed = s.speed, loop = s.loop,
        normalizedTime = s.Length > 0 ? time / s.Length : 0, tagHash = StringToHash(s.tag),
    };

    public bool IsInTransition(int layerIndex)
    {
        EnsureBound();
        return layerIndex >= 0 && layerIndex < _layers.Length && _layers[layerIndex].InTransition;
    }

    public bool HasState(int layerIndex, int stateHash)
    {
        EnsureBound();
        return _bound != null && layerIndex >= 0 && layerIndex < _bound.layers.Length && _bound.layers[layerIndex].states.Any(s => s.nameHash == stateHash || s.fullPathHash == stateHash);
    }

    /// <summary>Switches to a state at once (no blend), at <paramref name="normalizedTime"/> (0 = its start).
    /// Layer -1 means every layer that has a state of that name.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string nameForLog)
    {
        // Binding must come first, as it would otherwise reset the state chosen here at the next
        // update.
        EnsureBound();
        if (_bound == null) return;
        bool any = false;
        for (int li = 0; li < _layers.Length; li++)
        {
            // A negative layer lets each layer through; layers without the state are skipped and
            // keep playing what they had.
            if (layer >= 0 && li != layer) continue;
            var states = _bound.layers[li].states;
            int si = Array.FindIndex(states, s => s.nameHash == hash || s.fullPathHash == hash);
            if (si < 0) continue;
            var l = _layers[li];
            l.State = si;
            // The fraction becomes seconds: 0.5 in a state of length 2 starts at 1. NaN and
            // infinity count as 0, since they would otherwise spoil the layer's time for good.
            l.Time = (float.IsFinite(normalizedTime) ? normalizedTime : 0) * states[si].Length;
            // A running transition is dropped, or it would pull the layer on to its old target.
            l.InTransition = false;
            l.Fresh = true;
            any = true;
        }
        if (!any)
        {
            var label = nameForLog ?? hash.ToString(Num.Inv);
            if (_warned.Value.Add(_bound.FilePath + "|state|" + label)) Log.Warning("Animator.Play: no state '" + label + "' in " + _bound.FilePath + " on " + gameObject.Path);
            return;
        }
        // Applies the new pose now instead of at the next update. No events are sent here; those
        // at the start time follow with the next step.
        Evaluate();
    }

    /// <summary>Blends into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0)
    {
        EnsureBound();
        if (_bound == null || layer < 0 || layer >= _layers.Length) return;
        // Compares the plain state name, not its hash or full path, unlike Play. The pose changes
        // at the next update.
        int si = Array.FindIndex(_bound.layers[layer].states, s => s.name == stateName);
        if (si < 0) { Log.Warning("Animator.CrossFade: no state '" + stateName + "' in " + _bound.FilePath); return; }
        StartTransition(_layers[layer], si, duration);
    }

    // ---------- update ----------

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (the runtime calls it every frame with scaled time).</summary>
    public void Update(float deltaTime)
    {
        EnsureBound();
        if (_bound == null) return;
        float dt = deltaTime * speed;
        // Layers step in order and share the parameters, so a trigger used up by one layer is
        // already cleared when the next one looks. The pose is worked out once, after all of them.
        for (int li = 0; li < _layers.Length; li++) StepLayer(li, dt);
        Evaluate();
    }

    void StepLayer(int li, float dt)
    {
        var layer = _bound.layers[li];
        var l = _layers[li];
        var st = layer.states[l.State];
        float t0 = l.Time;
        l.Time += dt * st.speed;
        // Each layer sends events, but those exactly on the entry time are sent for layer 0 alone.
        FireEvents(st, t0, l.Time, l.Fresh && li == 0);
        l.Fresh = false;
        if (l.InTransition)
        {
            var nx = layer.states[l.Next];
            float n0 = l.NextTime;
            l.NextTime += dt * nx.speed;
            FireEvents(nx, n0, l.NextTime, l.NextFresh && li == 0);
            l.NextFresh = false;
            // Blend progress follows the animator's speed but not the speed of either state, so a
            // slow state does not stretch the blend.
            l.Elapsed += dt;
            if (l.Elapsed >= l.Duration)
            {
                // The new state goes on from the time it reached during the blend. Fresh stays
                // false, so its start events are not sent twice.
                l.State = l.Next; l.Time = l.NextTime; l.InTransition = false;
            }
            // No other transition is looked at while one runs, including the step in which it
            // ends; triggers set meanwhile wait.
            return;
        }
        // Transitions from any state first, then from the current state, in file order.
        for (int round = 0; round < 2; round++)
        {
            // -1 is the From value of transitions that may start in any state.
            int pass = round == 0 ? -1 : l.State;
            foreach (var tr in layer.transitions)
            {
                if (tr.From != pass) continue;
                if (!Ready(tr, st, l)) continue;
                if (tr.From == -1 && tr.To == l.State && !tr.canTransitionToSelf)
                {
                    // Asked for the state it is already in: the request is used up, the state goes on.
                    ConsumeTriggers(tr);
                    continue;
                }
                // Used up before the state changes, so one trigger does not start another
                // transition of this layer in the next step.
                ConsumeTriggers(tr);
                // The first transition that is ready wins, so the order in the controller decides
                // between several.
                StartTransition(l, tr.To, tr.duration);
                return;
            }
        }
    }

    /// <summary>
    /// Clears just the triggers named in this transition's conditions; bools and other triggers
    /// keep their values.
    /// </summary>
    void ConsumeTriggers(AnimatorStateTransition tr)
    {
        foreach (var c in tr.conditions)
            if (_bound.parameters[c.Parameter].type == AnimatorControllerParameterType.Trigger) _bools[c.Parameter] = false;
    }

    bool Ready(AnimatorStateTransition tr, AnimatorState st, LayerState l)
    {
        // The exit time is a fraction of one play and is a lower limit: 0.9 in a state of length 2
        // holds from 1.8 seconds on and stays true in later loops, since Time is not wrapped.
        if (tr.exitTime is float et && (st.Length <= 0 ? 0 : l.Time / st.Length) < et) return false;
        // All conditions must hold. A transition with neither conditions nor exit time is ready at
        // once.
        foreach (var c in tr.conditions)
        {
            var p = _bound.parameters[c.Parameter];
            // If and IfNot serve bools and triggers alike. Greater and Less read the array that
            // fits the parameter's type, while Equals and NotEqual compare whole numbers, with the
            // threshold's fraction cut off.
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => _bools[c.Parameter],
                AnimatorConditionMode.IfNot => !_bools[c.Parameter],
                AnimatorConditionMode.Greater => (p.type == AnimatorControllerParameterType.Int ? _ints[c.Parameter] : _floats[c.Parameter]) > c.threshold,
                AnimatorConditionMode.Less => (p.type == AnimatorControllerParameterType.Int ? _ints[c.Parameter] : _floats[c.Parameter]) < c.threshold,
                AnimatorConditionMode.Equals => _ints[c.Parameter] == (int)c.threshold,
                AnimatorConditionMode.NotEqual => _ints[c.Parameter] != (int)c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    static void StartTransition(LayerState l, int to, float duration)
    {
        // Without a duration there is nothing to blend: the layer switches now, and the state
        // starts at time 0 with its start events still to come.
        if (duration <= 0)
        {
            l.State = to; l.Time = 0; l.InTransition = false; l.Fresh = true;
            return;
        }
        // State and Time are left alone, so the old state keeps running under the blend. A
        // transition that was already running loses its target to the new one.
        l.InTransition = true; l.Next = to; l.NextTime = 0; l.Elapsed = 0; l.Duration = duration; l.NextFresh = true;
    }

    // ---------- events ----------

    void FireEvents(AnimatorState st, float t0, float t1, bool includeStart)
    {
        // A blend state has several clips; only the one nearest to the blend value sends events,
        // so that a footstep present in each of them is not sent several times.
        var clip = st.clip ?? Dominant(st);
        // Time that stands still or runs backward sends nothing, except on a fresh state, where
        // the start time itself still counts.
        if (clip == null || clip.events.Length == 0 || t1 <= t0 && !includeStart) return;
        float len = clip.length;
        if (!st.loop)
        {
            // The window is open at t0 and closed at t1, so an event on the border of two steps is
            // sent once. includeStart closes the lower end as well.
            foreach (var e in clip.events)
                if ((e.time > t0 || includeStart && e.time >= t0) && e.time <= t1) Send(e);
            return;
        }
        // Walks through each play the step touches. With length 2, an event at 0.5 and a step from
        // 1.9 to 2.6, k runs from 0 to 1; the event falls on 0.5 (passed before) and on 2.5
        // (sent).
        int k0 = (int)MathF.Floor(t0 / len), k1 = (int)MathF.Floor(t1 / len);
        // At most 100 plays are handled in one step, which bounds the work when a huge step meets
        // a very short clip.
        for (int k = k0; k <= k1 && k - k0 < 100; k++)
            foreach (var e in clip.events)
            {
                float at = k * len + e.time;
                if ((at > t0 || includeStart && at >= t0) && at <= t1) Send(e);
            }
    }

    /// <summary>
    /// Picks the motion whose threshold is closest to the blend parameter; on a tie the earlier one
    /// stays.
    /// </summary>
    AnimationClip Dominant(AnimatorState st)
    {
        if (st.blend == null) return st.clip;
        float v = _floats[st.BlendParameter];
        BlendMotion best = st.blend[0];
        foreach (var m in st.blend) if (MathF.Abs(m.threshold - v) < MathF.Abs(best.threshold - v)) best = m;
        return best.clip;
    }

    /// <summary>Per behaviour type, event function and parameter kind: the compiled call, or null when that type has
    /// no method to receive it.</summary>
    static readonly Dictionary<(Type, string, string), Action<Behaviour, AnimationEvent>> _receivers = new();
    /// <summary>
    /// A buffer kept per thread so that sending an event need not allocate.
    /// </summary>
    [ThreadStatic] static Component[] _spare;
    /// <summary>
    /// Events of this animator that found no receiver; asked before the log text is built, so
    /// repeated events stay cheap.
    /// </summary>
    HashSet<AnimationEvent> _unreceived;
    HashSet<(int, AnimatorControllerParameterType)> _missingParams;

    /// <summary>
    /// Offers the event to the enabled behaviours on this object, not to its children, and skips
    /// the animator itself.
    /// </summary>
    void Send(AnimationEvent e)
    {
        bool received = false;
        // The components as they are now: a receiver may add or remove some.
        var comps = gameObject._components;
        int n = comps.Count;
        var buf = _spare is { } sp && sp.Length >= n ? sp : new Component[Math.Max(n, 8)];
        // The buffer is taken out while in use: a receiver that causes another event to be sent
        // gets a buffer of its own instead of overwriting this one.
        _spare = null;
        comps.CopyTo(buf);
        for (int i = 0; i < n; i++)
        {
            var c = buf[i];
            // Clears the slot so the kept buffer does not hold on to components.
            buf[i] = null;
            // Checked just before each call, because an earlier receiver may have destroyed or
            // disabled this one.
            if (c is not Behaviour b || c._destroyed || !b.isActiveAndEnabled || b == this) continue;
            var call = Receiver(b.GetType(), e);
            if (call == null) continue;
            // Set before the call, so a receiver that throws still counts as one.
            received = true;
            // One failing receiver must not keep the others from the event or stop the animation
            // step.
            try { call(b, e); }
            catch (Exception x) { Log.Error("Animation event " + e.functionName + " on " + gameObject.Path + " threw: " + x); }
        }
        _spare = buf;
        if (!received && (_unreceived ??= new()).Add(e) && _warned.Value.Add("event|" + e.functionName + "|" + gameObject.Path))
            Log.Info("Animation event '" + e.functionName + "' has no receiver on " + gameObject.Path);
    }

    static Action<Behaviour, AnimationEvent> Receiver(Type type, AnimationEvent e)
    {
        // Each event remembers the few receiver types it has met (replaced whole, so readers on other threads see a
        // complete list); the shared table behind it is only asked once per type.
        var known = e._receivers;
        // A short list searched in order. A hit with a null Call also ends the search, so types
        // without a method are not looked up again.
        for (int i = 0; i < known.Length; i++) if (known[i].Type == type) return known[i].Call;
        var call = Lookup(type, e);
        var grown = new (Type, Action<Behaviour, AnimationEvent>)[known.Length + 1];
        known.CopyTo(grown, 0);
        grown[known.Length] = (type, call);
        // If two threads add at the same moment, one entry can get lost; that costs another
        // Lookup, which finds the stored answer in the shared table.
        e._receivers = grown;
        return call;
    }

    static Action<Behaviour, AnimationEvent> Lookup(Type type, AnimationEvent e)
    {
        var key = (type, e.functionName, e.parameterKind);
        lock (_receivers)
        {
            if (_receivers.TryGetValue(key, out var call)) return call;
            // The type's own methods first, then each base class's (private ones included).
            const BindingFlags bf = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var candidates = new List<MethodInfo>();
            // Goes from the type up to, but not including, Behaviour. DeclaredOnly lists each
            // level by itself, which brings in private methods of base classes and puts the most
            // derived first.
            for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
                candidates.AddRange(t.GetMethods(bf).Where(x => x.Name == e.functionName && !x.IsGenericMethodDefinition));
            // A method that takes the event's parameter kind wins; failing that, one without
            // parameters or with the AnimationEvent itself. An event with "int" prefers Hit(int)
            // to Hit(), but does not accept Hit(string).
            var m = candidates.FirstOrDefault(x => Fits(x, e.parameterKind)) ?? candidates.FirstOrDefault(x => x.GetParameters().Length <= 1 && Fits(x, ""));
            call = m == null ? null : Compile(m);
            // Null is stored as well, so the reflection search runs once per type, name and kind.
            _receivers[key] = call;
            return call;
        }
    }

    /// <summary><c>(b, e) => ((T)b).Method(e.intParameter)</c> (or the float, the text, the event itself, or nothing).</summary>
    static Action<Behaviour, AnimationEvent> Compile(MethodInfo m)
    {
        // Picks the delegate by the method's own parameter rather than the event's kind, because
        // the fallback may have chosen a method without that parameter.
        var ps = m.GetParameters();
        if (ps.Length == 0) return BoundCalls.WithoutArgument<AnimationEvent>(m);
        var pt = ps[0].ParameterType;
        if (pt == typeof(int)) { var call = BoundCalls.WithArgument<int>(m); return (b, e) => call(b, e.intParameter); }
        if (pt == typeof(float)) { var call = BoundCalls.WithArgument<float>(m); return (b, e) => call(b, e.floatParameter); }
        if (pt == typeof(string)) { var call = BoundCalls.WithArgument<string>(m); return (b, e) => call(b, e.stringParameter); }
        // Fits lets no other parameter type through, so what remains here takes the
        // AnimationEvent.
        return BoundCalls.WithArgument<AnimationEvent>(m);
    }

    static bool Fits(MethodInfo m, string kind)
    {
        // Any kind other than the three named ones, the empty one included, means no parameter or
        // the event itself.
        var ps = m.GetParameters();
        return kind switch
        {
            "int" => ps.Length == 1 && ps[0].ParameterType == typeof(int),
            "float" => ps.Length == 1 && ps[0].ParameterType == typeof(float),
            "string" => ps.Length == 1 && ps[0].ParameterType == typeof(string),
            _ => ps.Length == 0 || ps.Length == 1 && ps[0].ParameterType == typeof(AnimationEvent),
        };
    }

    // ---------- pose ----------

    void Evaluate()
    {
        // Builds the pose in arrays first and writes the transforms once at the end, so mixing
        // does not read back half-finished bones.
        if (_bones.Length == 0) return;
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            // A layer without weight would not change the pose, so its sampling is saved; the base
            // layer is worked out in any case.
            if (li > 0 && l.Weight <= 0) continue;
            var layer = _bound.layers[li];
            // The base layer samples straight into the result; higher layers need their own arrays
            // because they are mixed in bone by bone.
            var dst = li == 0 ? _rot : _rotL; var dstP = li == 0 ? _pos : _posL;
            SampleState(layer.states[l.State], l.Time, dst, dstP);
            if (l.InTransition)
            {
                SampleState(layer.states[l.Next], l.NextTime, _rotB, _posB);
                // Runs from 0 to 1 over the blend: 0.1 seconds into a blend of 0.4 gives 0.25 of
                // the new state.
                float w = l.Duration > 0 ? Mathf.Clamp01(l.Elapsed / l.Duration) : 1;
                for (int i = 0; i < dst.Length; i++) { dst[i] = Quaternion.Slerp(dst[i], _rotB[i], w); dstP[i] = Vector3.Lerp(dstP[i], _posB[i], w); }
            }
            if (li > 0)
            {
                var mask = _layerMask[li];
                for (int i = 0; i < _rot.Length; i++)
                {
                    if (mask != null && !mask[i]) continue;
                    if (layer.additive)
                    {
                        // An additive layer turns the bone further from the pose so far; its
                        // weight scales the turn from none (identity) to full.
                        _rot[i] = _rot[i] * Quaternion.Slerp(Quaternion.Identity, _rotL[i], l.Weight);
                        _pos[i] += _posL[i] * l.Weight;
                    }
                    else
                    {
                        // An overriding layer pulls the pose so far toward its own, and at weight
                        // 1 replaces it for the bones in the mask.
                        _rot[i] = Quaternion.Slerp(_rot[i], _rotL[i], l.Weight);
                        _pos[i] = Vector3.Lerp(_pos[i], _posL[i], l.Weight);
                    }
                }
            }
        }
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b == null) continue;
            // Set from the stored rest pose rather than from the current transform, so nothing
            // adds up over frames. Changes made to these bones elsewhere are overwritten at each
            // evaluation.
            b.localRotation = _restRot[i] * _rot[i];
            b.localPosition = _restPos[i] + _pos[i];
        }
    }

    void SampleState(AnimatorState s, float time, Quaternion[] rot, Vector3[] pos)
    {
        // Fills rot and pos for every bone, from one clip or from the two blend motions around the
        // parameter value.
        if (s.blend == null) { SampleClip(s.clip, s.loop, time, rot, pos, 1, true); return; }
        float v = _floats[s.BlendParameter];
        var m = s.blend;
        // Finds the first motion whose threshold is not below the value; the thresholds must be in
        // rising order for this.
        int hi = 0;
        while (hi < m.Length && m[hi].threshold < v) hi++;
        if (hi == 0 || hi == m.Length)
        {
            // Below the first or above the last threshold the end motion plays alone, with no
            // blending beyond the range.
            var only = m[Math.Clamp(hi, 0, m.Length - 1)];
            SampleClip(only.clip, s.loop, time * only.clip.length / s.Length, rot, pos, 1, true);
            return;
        }
        var a = m[hi - 1]; var b = m[hi];
        // With thresholds 0, 2 and 6 and a value of 3, hi is 2, the motions are those at 2 and 6,
        // and w is 0.25.
        float w = Mathf.InverseLerp(a.threshold, b.threshold, v);
        // Both motions run in step: the same fraction of their own length.
        float frac = s.Length > 0 ? time / s.Length : 0;
        // The first call overwrites what the buffers held; the second mixes in the other motion by
        // w. Swapping them would lose the blend.
        SampleClip(a.clip, s.loop, frac * a.clip.length, rot, pos, 1, true);
        SampleClip(b.clip, s.loop, frac * b.clip.length, rot, pos, w, false);
    }

    void SampleClip(AnimationClip clip, bool loop, float time, Quaternion[] rot, Vector3[] pos, float weight, bool overwrite)
    {
        // Looping follows the state's setting, not the clip's own isLooping.
        float t = loop ? Mathf.Repeat(time, clip.length) : Math.Clamp(time, 0, clip.length);
        for (int i = 0; i < _boneNames.Length; i++)
        {
            Quaternion r; Vector3 p;
            // A bone this clip does not move gets the neutral value and so returns to rest;
            // skipping it would leave an old value in the reused arrays.
            if (clip.Curves.TryGetValue(_boneNames[i], out var c)) { r = c.Rot(t); p = c.Pos(t); }
            else { r = Quaternion.Identity; p = Vector3.Zero; }
            if (overwrite) { rot[i] = r; pos[i] = p; }
            else { rot[i] = Quaternion.Slerp(rot[i], r, weight); pos[i] = Vector3.Lerp(pos[i], p, weight); }
        }
    }
}

/// <summary>The animators of one runtime: advanced after every frame's updates, before the late updates.</summary>
public sealed class AnimationWorld
{
    /// <summary>
    /// One instance per runtime, made when first asked for; its constructor hooks Tick to that
    /// runtime's Updated event.
    /// </summary>
    public static AnimationWorld Current => Runtime.Current.GetOrAddService(() => new AnimationWorld(Runtime.Current));
    readonly List<Animator> _animators = new();
    public int Count => _animators.Count;

    AnimationWorld(Runtime rt) { rt.Updated += Tick; }

    /// <summary>
    /// The check keeps an animator from being listed twice, which would advance it twice per frame.
    /// </summary>
    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);

    Animator[] _scratch = Array.Empty<Animator>();

    void Tick()
    {
        float dt = Time.deltaTime;
        // A snapshot: an event that switches an animator off (or on) must not make the others skip this frame.
        int n = _animators.Count;
        // Grows at least twofold, so a rising number of animators does not allocate anew each
        // frame.
        if (_scratch.Length < n) _scratch = new Animator[Math.Max(n, _scratch.Length * 2)];
        _animators.CopyTo(_scratch);
        for (int i = 0; i < n; i++)
        {
            var a = _scratch[i];
            // Lets go of the reference so the scratch array does not keep removed animators alive.
            _scratch[i] = null;
            // An event of an earlier animator may have destroyed or disabled this one since the
            // snapshot. One added during the pass has its first turn in the next.
            if (a.IsDestroyed || !a.isActiveAndEnabled) continue;
            // An exception is logged and ends this animator's step alone; the rest still advance.
            try { a.Update(dt); }
            catch (Exception e) { Log.Error("Animator on " + a.gameObject.Path + " threw: " + e); }
        }
    }
}
