namespace Engine;

/// <summary>
/// Shows what a camera sees on the <see cref="UITexture"/> of this object (a 3D preview of a character or a weapon):
/// makes a render texture of <see cref="width"/> x <see cref="height"/> pixels and has the camera draw into it.
/// The camera draws only while the view is shown (it is switched on and off with the view), so a hidden preview
/// costs nothing.
/// </summary>
public class UIRenderView : MonoBehaviour, IContentCheck
{
    public Camera camera;
    public int width = 256;
    public int height = 256;

    RenderTexture _target;

    public RenderTexture target => _target;

    public string CheckContent() => width <= 0 || height <= 0 || width > 4096 || height > 4096 ? "the view size must be 1 to 4096 pixels" : null;

    protected internal override void Awake()
    {
        var tex = GetComponent<UITexture>();
        if (tex == null) { Log.Error("UIRenderView on " + gameObject.Path + " needs a UITexture"); return; }
        _target = new RenderTexture(width, height) { name = gameObject.name };
        tex.renderTexture = _target;
        if (camera != null) camera.targetTexture = _target;
    }

    /// <summary>Points another camera at this view.</summary>
    public void SetCamera(Camera cam)
    {
        if (camera != null && camera != cam && camera.targetTexture == _target) camera.targetTexture = null;
        camera = cam;
        if (cam != null && _target != null) cam.targetTexture = _target;
        if (cam != null) cam.enabled = isActiveAndEnabled;
    }

    protected internal override void OnEnable()
    {
        if (camera != null && !camera.IsDestroyed) camera.enabled = true;
    }

    protected internal override void OnDisable()
    {
        if (camera != null && !camera.IsDestroyed && camera.targetTexture == _target) camera.enabled = false;
    }

    protected internal override void OnDestroy()
    {
        if (camera != null && !camera.IsDestroyed && camera.targetTexture == _target) camera.targetTexture = null;
    }
}
