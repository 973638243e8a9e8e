using Engine;

namespace Game;

/// <summary>
/// A scene component that must be unique in the process. The first copy to wake becomes <see cref="Instance"/> and logs
/// "实例化 " with its name; a later copy logs "跳过二次实例化！" with its name and stays inert (disabled: no Start, no
/// frame calls). A new engine world forgets the instance.
/// </summary>
public abstract class SingletonBehaviour<T> : MonoBehaviour where T : SingletonBehaviour<T>
{
    static readonly WorldStatic<T> _instance = WorldStatic.Of<T>(null);

    /// <summary>The first live copy in the running world; null before one woke.</summary>
    public static T Instance => _instance.Value;

    /// <summary>The name in the two log lines (the class name unless a class logs under another).</summary>
    protected virtual string SingletonName => typeof(T).Name;

    /// <summary>True for a later copy that found an instance already set.</summary>
    protected bool IsDuplicate { get; private set; }

    protected sealed override void Awake()
    {
        var current = _instance.Value;
        if (current != null && current != this && Engine.Object.IsAlive(current))
        {
            IsDuplicate = true;
            Log.Info("跳过二次实例化！" + SingletonName);
            enabled = false;
            OnDuplicateAwake();
            return;
        }
        Log.Info("实例化 " + SingletonName);
        _instance.Value = (T)this;
        OnInstanceAwake();
    }

    /// <summary>Runs once, on the copy that became the instance, right after its log line.</summary>
    protected virtual void OnInstanceAwake() { }

    /// <summary>Runs on a later copy after its log line (it is already disabled).</summary>
    protected virtual void OnDuplicateAwake() { }

    /// <summary>The instance forgets itself when destroyed; a subclass that overrides this calls the base.</summary>
    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }
}
