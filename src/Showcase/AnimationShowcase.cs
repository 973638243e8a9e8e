using Engine;

namespace Showcase;

/// <summary>Blends the animator under its object through a list of states, each held for its time, round and round
/// (sample scenes show a figure's animations with it).</summary>
public sealed class AnimationShowcase : MonoBehaviour
{
    public string[] states = Array.Empty<string>();
    public float[] durations = Array.Empty<float>();
    public float blend = 0.2f;

    Animator _anim;
    int _index = -1;
    float _left;

    protected override void Start() => _anim = GetComponentInChildren<Animator>();

    protected override void Update()
    {
        if (_anim == null || states.Length == 0) return;
        _left -= Time.deltaTime;
        if (_left > 0) return;
        _index = (_index + 1) % states.Length;
        _left = _index < durations.Length ? durations[_index] : 2f;
        _anim.CrossFade(states[_index], blend);
    }
}
