using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// A text field: a click gives it the keyboard; typed characters go in up to <see cref="characterLimit"/>,
/// Backspace deletes, Enter submits and Escape leaves. Its label shows the text as typed (brackets are not
/// read as colour tags) or, while empty, the grey <see cref="defaultText"/> (a localisation key when
/// <see cref="defaultKey"/> is set).
/// </summary>
public class UIInput : MonoBehaviour, IUIPointerHandler, IUISelectable, IContentCheck
{
    public UILabel label;
    /// <summary>A widget shown blinking at the end of the text while typing.</summary>
    public UIWidget caret;
    public string defaultText = "";
    public string defaultKey;
    /// <summary>Maximum number of characters (0: no limit).</summary>
    public int characterLimit;
    public Color activeTextColor = Color.white;
    public Color defaultTextColor = new(0.55f, 0.58f, 0.6f, 1);
    [SerializeField, SerializeAs("value")] string _value = "";
    public Action<string> onChange;
    public Action<string> onSubmit;

    bool _selected;
    float _blink;

    public bool isSelected => _selected;

    public string value
    {
        get => _value;
        set
        {
            var v = Limit(Clean(value ?? ""));
            if (v == _value) { Show(); return; }
            _value = v;
            Show();
            try { onChange?.Invoke(v); }
            catch (Exception e) { Log.Error("Input handler on " + gameObject.Path + " threw: " + e); }
        }
    }

    /// <summary>Empties the field.</summary>
    public void Clear() => value = "";

    public void RemoveFocus()
    {
        var sys = UISystem.Existing;
        if (sys != null && sys.SelectedObject == gameObject) sys.SelectedObject = null;
        // The system does not call handlers of an object that is being switched off.
        if (_selected) ((IUISelectable)this).OnUISelect(false);
    }

    public string CheckContent() => characterLimit < 0 ? "characterLimit must be 0 (none) or more" : null;

    static string Clean(string s)
    {
        StringBuilder sb = null;
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsControl(s[i])) { sb?.Append(s[i]); continue; }
            sb ??= new StringBuilder(s, 0, i, s.Length);
        }
        return sb?.ToString() ?? s;
    }

    string Limit(string s)
    {
        if (characterLimit <= 0) return s;
        int n = 0, i = 0;
        while (i < s.Length && n < characterLimit)
        {
            i += char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? 2 : 1;
            n++;
        }
        return s.Substring(0, i);
    }

    protected internal override void Awake()
    {
        var w = GetComponent<UIWidget>();
        if (w != null) w.collider = true;
        _value = Limit(Clean(_value ?? ""));
        Show();
    }

    /// <summary>A field that is hidden (its dialog closed) no longer takes the keyboard.</summary>
    protected internal override void OnDisable()
    {
        if (_selected) RemoveFocus();
    }

    void Show()
    {
        if (label != null)
        {
            bool empty = string.IsNullOrEmpty(_value);
            label.supportEncoding = false;
            if (empty && !_selected)
            {
                if (!string.IsNullOrEmpty(defaultKey)) { label.text = ""; label.key = defaultKey; }
                else label.text = defaultText;
                label.color = defaultTextColor;
            }
            else
            {
                label.text = _value;
                label.color = activeTextColor;
            }
        }
        if (caret != null) caret.alpha = _selected && _blink < 0.5f ? 1 : 0;
    }

    void IUISelectable.OnUISelect(bool selected)
    {
        _selected = selected;
        _blink = 0;
        Show();
    }

    protected internal override void Update()
    {
        if (!_selected) return;
        _blink = (_blink + Time.unscaledDeltaTime) % 1f;
        if (Input.GetKeyDown(Key.Escape)) { RemoveFocus(); return; }
        var typed = Input.TypedText;
        string v = _value;
        if (!string.IsNullOrEmpty(typed)) v += typed;
        if (Input.GetKeyDown(Key.Backspace) && v.Length > 0)
            v = v.Length >= 2 && char.IsLowSurrogate(v[^1]) ? v[..^2] : v[..^1];
        if (v != _value) value = v;
        if (Input.GetKeyDown(Key.Enter))
        {
            try { onSubmit?.Invoke(_value); }
            catch (Exception e) { Log.Error("Input submit handler on " + gameObject.Path + " threw: " + e); }
            RemoveFocus();
            return;
        }
        if (caret != null && label != null)
        {
            caret.alpha = _blink < 0.5f ? 1 : 0;
            // Stand right of the text.
            var lr = label.localRect;
            float x = label.transform.localPosition.X + lr.x + (string.IsNullOrEmpty(_value) ? 0 : TextWidth(label)) + 3;
            var p = caret.transform.localPosition;
            caret.transform.localPosition = new Vector3(x, p.Y, p.Z);
        }
    }

    static float TextWidth(UILabel l)
    {
        float w = 0;
        foreach (var g in l.glyphs) w = MathF.Max(w, g.X + g.Advance);
        return w;
    }
}

/// <summary>
/// A button that opens a list of choices under itself; picking one sets <see cref="value"/>, shows it on
/// <see cref="label"/> and calls <see cref="onChange"/>. With <see cref="isLocalized"/> the items are
/// localisation keys. The open list covers the screen: a click outside closes it.
/// </summary>
public class UIPopupList : MonoBehaviour, IUIPointerHandler, IContentCheck
{
    public List<string> items = new();
    [SerializeField, SerializeAs("value")] string _value = "";
    public UILabel label;
    public bool isLocalized;
    public Action<string> onChange;
    /// <summary>Without <see cref="isLocalized"/>: how an item is shown, when its value is not the word to show.</summary>
    public Func<string, string> itemName;
    public UIAtlas atlas;
    public string backgroundSprite = "PanelDark";
    public string highlightSprite = "ListHighlight";
    public UIFont font;
    public int fontSize = 22;
    public Color textColor = new(0.93f, 0.9f, 0.8f, 1);
    public float itemHeight = 36;

    GameObject _open;

    /// <summary>The list whose change handlers are running.</summary>
    public static UIPopupList current { get; private set; }

    public bool isOpen => _open != null && !_open.IsDestroyed;

    public string value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueSilently(string v) => Set(v, notify: false);

    public string CheckContent()
    {
        var at = atlas ?? UISprite.DefaultAtlas;
        if (at == null) return null;
        if (!string.IsNullOrEmpty(backgroundSprite) && !at.HasSprite(backgroundSprite)) return "unknown sprite '" + backgroundSprite + "'";
        if (!string.IsNullOrEmpty(highlightSprite) && !at.HasSprite(highlightSprite)) return "unknown sprite '" + highlightSprite + "'";
        return null;
    }

    void Set(string v, bool notify)
    {
        v ??= "";
        if (v == _value) { Show(); return; }
        _value = v;
        Show();
        if (!notify || onChange == null) return;
        var prev = current;
        current = this;
        try { onChange(v); }
        catch (Exception e) { Log.Error("Popup list handler on " + gameObject.Path + " threw: " + e); }
        finally { current = prev; }
    }

    string Display(string item) => isLocalized ? Localization.Get(item) : itemName?.Invoke(item) ?? item;

    void Show()
    {
        if (label == null) return;
        label.supportEncoding = !string.IsNullOrEmpty(_value) && isLocalized;
        label.text = Display(_value);
    }

    protected internal override void Awake()
    {
        var w = GetComponent<UIWidget>();
        if (w != null) w.collider = true;
        Localization.LanguageChanged += Show;
        Show();
    }

    protected internal override void OnDestroy()
    {
        Localization.LanguageChanged -= Show;
        Close();
    }

    protected internal override void OnDisable() => Close();

    void IUIPointerHandler.OnUIClick()
    {
        if (isOpen) Close(); else Open();
    }

    /// <summary>Opens the list of choices under the control.</summary>
    public void Open()
    {
        Close();
        var root = UIRoot.Find(gameObject);
        var self = GetComponent<UIWidget>();
        if (root == null || self == null || items.Count == 0) return;
        var r = self.screenRect;
        float width = r.width / MathF.Max(1e-6f, root.pixelScale);
        float height = items.Count * itemHeight + 12;
        // Under the control, moved up as far as needed to keep the whole list on the screen.
        float top = r.yMax + 4 * root.pixelScale, tall = height * root.pixelScale;
        if (Input.ScreenSize.Y > 0 && top + tall > Input.ScreenSize.Y) top = MathF.Max(0, Input.ScreenSize.Y - tall);
        var topLeft = root.ScreenToUI(new Vector2(r.x, top));

        // A full-screen cover closes the list when the click lands elsewhere.
        _open = new GameObject("PopupList " + gameObject.name);
        _open.transform.SetParent(root.transform, false);
        var cover = _open.AddComponent<UIWidget>();
        cover.anchor = UIAnchor.Stretch;
        cover.depth = 100000;
        cover.collider = true;
        cover.modal = true;
        UIEventListener.Get(_open).onClick = _ => Close();

        var bg = new GameObject("Background");
        bg.transform.SetParent(_open.transform, false);
        bg.transform.localPosition = new Vector3(topLeft.X, topLeft.Y, 0);
        var bgs = bg.AddComponent<UISprite>();
        bgs.atlas = atlas; bgs.spriteName = backgroundSprite; bgs.type = UISpriteType.Sliced;
        bgs.pivot = UIPivot.TopLeft; bgs.size = new Vector2(width, height);
        bgs.collider = true;

        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var row = new GameObject("Item " + i);
            row.transform.SetParent(bg.transform, false);
            row.transform.localPosition = new Vector3(6, -6 - i * itemHeight, 0);
            var hl = row.AddComponent<UISprite>();
            hl.atlas = atlas; hl.spriteName = highlightSprite; hl.type = UISpriteType.Sliced;
            hl.anchor = UIAnchor.TopLeft; hl.size = new Vector2(width - 12, itemHeight);
            hl.color = new Color(1, 1, 1, item == _value ? 1 : 0);
            var btn = row.AddComponent<UIButton>();
            btn.hover = new Color(1, 1, 1, 1);
            UIEventListener.Get(row).onHover = (go, over) => hl.color = new Color(1, 1, 1, over || item == _value ? 1 : 0);
            btn.onClick = _ => { Close(); value = item; };

            var text = new GameObject("Label");
            text.transform.SetParent(row.transform, false);
            text.transform.localPosition = new Vector3(14, 0, 0);
            var l = text.AddComponent<UILabel>();
            l.font = font; l.fontSize = fontSize; l.color = textColor;
            l.anchor = UIAnchor.Left;
            l.supportEncoding = isLocalized;
            l.text = Display(item);
        }
    }

    public void Close()
    {
        if (_open != null && !_open.IsDestroyed) Object.Destroy(_open);
        _open = null;
    }
}

/// <summary>Fills a popup list with the game's languages and switches the interface language when it changes.</summary>
public class LanguageSelection : MonoBehaviour
{
    UIPopupList _list;

    protected internal override void Awake()
    {
        _list = GetComponent<UIPopupList>();
        if (_list == null) { Log.Error("LanguageSelection on " + gameObject.Path + " needs a UIPopupList"); return; }
        _list.isLocalized = false;
        _list.itemName = Localization.DisplayName;
        _list.items = Localization.Languages.ToList();
        _list.SetValueSilently(Localization.Language);
        _list.onChange += OnPicked;
        Localization.LanguageChanged += OnLanguageChanged;
    }

    protected internal override void OnDestroy() => Localization.LanguageChanged -= OnLanguageChanged;

    void OnPicked(string language)
    {
        if (Localization.Languages.Contains(language)) Localization.Language = language;
    }

    void OnLanguageChanged()
    {
        if (_list != null) _list.SetValueSilently(Localization.Language);
    }
}
