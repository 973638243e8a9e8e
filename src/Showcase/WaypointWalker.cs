using System.Numerics;

using Engine;

namespace Showcase;

/// <summary>
/// Walks its object's agent round a loop of points, standing a while at each, and tells the animator under the object
/// what it is doing (triggers "run" and "idle", float "walkRun"). Used by sample and menu scenes; battle actors walk
/// their level paths instead.
/// </summary>
public sealed class WaypointWalker : MonoBehaviour
{
    public Vector3[] points = Array.Empty<Vector3>();
    public float stayTime = 1.5f;
    /// <summary>0 walks, 1 runs (the animation blend).</summary>
    public float walkRun;
    public float startDelay;

    NavMeshAgent _agent;
    Animator _anim;
    int _index;
    float _stayed;
    bool _moving;

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        _anim = GetComponentInChildren<Animator>();
        _stayed = -startDelay;
    }

    protected override void Update()
    {
        if (_agent == null || points.Length == 0) return;
        if (_moving)
        {
            if (_agent.pathPending || _agent.remainingDistance > 0) return;
            _moving = false;
            _stayed = 0;
            _anim?.SetTrigger("idle");
            return;
        }
        _stayed += Time.deltaTime;
        if (_stayed < stayTime) return;
        _index = (_index + 1) % points.Length;
        _stayed = 0;
        if (!_agent.SetDestination(points[_index])) return; // refused (and logged): try the next point after a stay
        _moving = true;
        if (_anim != null)
        {
            if (_anim.HasParameter("walkRun")) _anim.SetFloat("walkRun", walkRun);
            _anim.SetTrigger("run");
        }
    }
}
