/*
 * Drives the UI controls the way a user would, through simulated clicks, drags, characters and
 * keys, and checks values, callbacks and labels. Tests build a widget tree from JSON with
 * UiTestKit.Build, mostly from the shared Form, fetch controls by path and aim at them with
 * UiTestKit.Screen, which takes the form's own coordinates. Typed characters wait in a queue until
 * a frame is run, and rectangles of freshly opened list rows are read after a call to Layout.
 * Moving or resizing a control in Form therefore changes the click points and expected values in
 * several tests.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Positions are centres, so the slider, 200 wide at x = 0, covers -100 to 100. A "ref" links a
    /// field to the object with the same "id", such as the slider's fill or an input's label. Tab0
    /// and Tab1 share group 3, with Tab0 on at the start.
    /// </summary>
    const string Form = """
        { "name": "Form", "children": [
          { "name": "Tab0", "position": [-300, 200, 0], "components": [ { "type": "UISprite", "fields": { "spriteName": "Tab", "size": [100, 40] } },
              { "type": "UIToggle", "fields": { "group": 3, "value": true } } ] },
          { "name": "Tab1", "position": [-180, 200, 0], "components": [ { "type": "UISprite", "fields": { "spriteName": "Tab", "size": [100, 40] } },
              { "type": "UIToggle", "fields": { "group": 3 } } ] },
          { "name": "Slider", "position": [0, 100, 0], "components": [ { "type": "UISprite", "fields": { "spriteName": "BarBg", "size": [200, 20] } },
              { "type": "UISlider", "fields": { "value": 0.5, "foreground": { "ref": "fill" } } } ],
            "children": [ { "name": "Fill", "id": "fill", "components": [ { "type": "UISprite", "fields": { "spriteName": "BarAmber", "type": "Filled", "size": [200, 20] } } ] } ] },
          { "name": "Name", "position": [0, 0, 0], "components": [ { "type": "UISprite", "fields": { "spriteName": "InputField", "size": [200, 40] } },
              { "type": "UIInput", "fields": { "label": { "ref": "nameLabel" }, "characterLimit": 6, "defaultText": "Your name" } } ],
            "children": [ { "name": "Text", "id": "nameLabel", "components": [ { "type": "UILabel" } ] } ] },
          { "name": "Lang", "position": [0, -100, 0], "components": [ { "type": "UISprite", "fields": { "spriteName": "InputField", "size": [200, 40] } },
              { "type": "UIPopupList", "fields": { "label": { "ref": "langLabel" }, "itemHeight": 30 } }, { "type": "LanguageSelection" } ],
            "children": [ { "name": "Text", "id": "langLabel", "components": [ { "type": "UILabel" } ] } ] } ] }
        """;

    [Fact]
    public void Toggles_in_a_group_act_as_tabs()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Form);
        var t0 = UiTestKit.Find(ui, "Tab0").GetComponent<UIToggle>();
        var t1 = UiTestKit.Find(ui, "Tab1").GetComponent<UIToggle>();
        var changes = new List<string>();
        t0.onChange = v => changes.Add("t0 " + v);
        t1.onChange = v => changes.Add("t1 " + v);
        host.Click(UiTestKit.Screen(-180, 200));
        Assert.True(t1.value);
        Assert.False(t0.value);
        // Clicking the active tab must neither turn it off nor call onChange, which is why the
        // list below still has two entries.
        host.Click(UiTestKit.Screen(-180, 200));       // the tab on show stays on
        Assert.True(t1.value);
        // The order matters: the tab being left reports False before the new one reports True.
        Assert.Equal(new[] { "t0 False", "t1 True" }, changes);
        Assert.Same(t1, UIToggle.GetActiveToggle(3));
    }

    [Fact]
    public void Slider_follows_clicks_and_progress_values_are_clamped()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Form);
        var slider = UiTestKit.Find(ui, "Slider").GetComponent<UISlider>();
        var fill = UiTestKit.Find(ui, "Slider/Fill").GetComponent<UISprite>();
        int finished = 0;
        slider.onDragFinished = () => finished++;
        // x = 50 is 150 units from the left end of a track 200 long, so the value is 150 / 200 =
        // 0.75.
        host.Click(UiTestKit.Screen(50, 100));
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, fill.fillAmount, 3);
        // The drag ends 50 units beyond the left end, so the value has to stop at 0.
        host.Drag(UiTestKit.Screen(50, 100), UiTestKit.Screen(-150, 100), steps: 4);
        Assert.Equal(0f, slider.value, 3);
        // One call in total for the click and the four-step drag, so moves along the way do not
        // count as finished.
        Assert.Equal(1, finished);
        slider.value = 7;
        Assert.Equal(1f, slider.value);
        // NaN fails every comparison, so an ordinary clamp would let it through; the slider has to
        // turn it into 0.
        slider.value = float.NaN;
        Assert.Equal(0f, slider.value);
    }

    [Fact]
    public void Text_input_takes_typing_up_to_its_limit_and_shows_it_literally()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Form);
        var input = UiTestKit.Find(ui, "Name").GetComponent<UIInput>();
        var label = UiTestKit.Find(ui, "Name/Text").GetComponent<UILabel>();
        string submitted = null;
        input.onSubmit = v => submitted = v;
        // The default text appears in the label while the field is empty.
        Assert.Equal("Your name", label.text);

        host.Click(UiTestKit.Screen(0, 0));
        Assert.True(input.isSelected);
        // These are 11 characters against a limit of 6, so "[FF000" is kept. The text begins like
        // a colour tag on purpose: the label must have encoding off to show the player's brackets
        // as typed.
        foreach (var c in "[FF0000]Ace") Input.QueueChar(c);
        host.RunFrame();
        Assert.Equal("[FF000", input.value);
        Assert.False(label.supportEncoding);
        Assert.Equal("[FF000", label.text);
        host.PressKey(Key.Backspace);
        Assert.Equal("[FF00", input.value);
        // Enter hands over the current value and also ends the selection.
        host.PressKey(Key.Enter);
        Assert.Equal("[FF00", submitted);
        Assert.False(input.isSelected);

        input.Clear();
        Assert.Equal("", input.value);
        Assert.Equal("Your name", label.text);
    }

    [Fact]
    public void The_language_list_offers_the_nine_languages_and_switches_the_interface()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Form);
        var list = UiTestKit.Find(ui, "Lang").GetComponent<UIPopupList>();
        // The form gives the popup no items, so they must have been filled in by the time the
        // build is done.
        Assert.Equal(Localization.Languages, list.items);
        Assert.Equal("English", list.value);
        Assert.Equal("English", UiTestKit.Find(ui, "Lang/Text").GetComponent<UILabel>().text);

        host.Click(UiTestKit.Screen(0, -100));
        Assert.True(list.isOpen);
        // One row of 30 units per language, in order, under (or, short of room, over) the control.
        int deutsch = Localization.Languages.ToList().IndexOf("Deutsch");
        // The rows were created by the click just made; laying out now gives them valid rectangles
        // before those are sorted and clicked.
        UISystem.Current.Layout();
        // Sorting by screen y gives the rows from top to bottom, which the name check compares
        // with the language order.
        var rows = Object.FindObjectsOfType<UIButton>().Where(b => b.gameObject.name.StartsWith("Item ")).Select(b => b.GetComponent<UIWidget>())
            .OrderBy(w => w.screenRect.y).ToList();
        Assert.Equal(list.items.Count, rows.Count);
        Assert.Equal("Item " + deutsch, rows[deutsch].gameObject.name);
        // Zip pairs row k + 1 with row k, so each step down must equal the itemHeight of 30 set in
        // the form.
        Assert.All(rows.Skip(1).Zip(rows), p => Assert.Equal(30f, p.First.screenRect.y - p.Second.screenRect.y, 0.01f));
        host.Click(rows[deutsch].screenRect.center);
        Assert.False(list.isOpen);
        Assert.Equal("Deutsch", list.value);
        Assert.Equal("Deutsch", Localization.Language);

        // A click beside an open list closes it and changes nothing.
        host.Click(UiTestKit.Screen(0, -100));
        Assert.True(list.isOpen);
        host.Click(UiTestKit.Screen(500, 300));
        Assert.False(list.isOpen);
        Assert.Equal("Deutsch", Localization.Language);

        // Each language is offered by the name its speakers use: Korean as "한국어" (its table is named "한국의").
        host.Click(UiTestKit.Screen(0, -100));
        // Sorting by name length and then ordinally gives number order, so "Item 2" would come
        // before "Item 10". The expected names can then be listed by index.
        var names = Object.FindObjectsOfType<UIButton>().Where(b => b.gameObject.name.StartsWith("Item ")).OrderBy(b => b.gameObject.name.Length)
            .ThenBy(b => b.gameObject.name, StringComparer.Ordinal).Select(b => b.GetComponentInChildren<UILabel>().text).ToList();
        Assert.Equal(new[] { "繁體中文", "English", "Français", "한국어", "русский", "Deutsch", "日本語", "português", "español" }, names);
        // The index is found by the table's name, while the label shows the speakers' name; the
        // asserts below keep the two apart.
        int korean = Localization.Languages.ToList().IndexOf("한국의");
        UISystem.Current.Layout();
        host.Click(Object.FindObjectsOfType<UIButton>().Single(b => b.gameObject.name == "Item " + korean).GetComponent<UIWidget>().screenRect.center);
        Assert.Equal("한국의", Localization.Language);
        Assert.Equal("한국어", UiTestKit.Find(ui, "Lang/Text").GetComponent<UILabel>().text);
    }

    [Fact]
    public void A_list_opened_near_the_bottom_of_the_screen_moves_up_to_keep_every_choice_on_it()
    {
        using var host = new HeadlessHost();
        // The text to replace must match Form letter for letter. If it did not, Replace would
        // change nothing and the list would open in its usual place.
        var ui = UiTestKit.Build(host, Form.Replace("\"position\": [0, -100, 0]", "\"position\": [0, -300, 0]"));
        var list = UiTestKit.Find(ui, "Lang").GetComponent<UIPopupList>();
        host.Click(UiTestKit.Screen(0, -300));
        Assert.True(list.isOpen);
        UISystem.Current.Layout();
        // The last row is the one that would run off the screen first, as nine rows of 30 need 270
        // units below the control.
        var last = Object.FindObjectsOfType<UIButton>().Single(b => b.gameObject.name == "Item " + (list.items.Count - 1)).GetComponent<UIWidget>();
        Assert.True(last.screenRect.yMax <= Input.ScreenSize.Y, "the last choice ends at " + last.screenRect.yMax + " on a screen " + Input.ScreenSize.Y + " high");
        // Clicking it shows that the row can really be chosen, not just that its rectangle fits.
        host.Click(last.screenRect.center);
        Assert.Equal(list.items[^1], list.value);
    }

    [Fact]
    public void A_keyed_placeholder_comes_back_after_the_field_is_emptied()
    {
        using var host = new HeadlessHost();
        // Loads a small table with the one key this test needs, before the form is built.
        Localization.Load(new[] { ("Localization/t.json", """{ "TIP_NAME": { "English": "Call sign" } }""") });
        var ui = UiTestKit.Build(host, Form);
        var input = UiTestKit.Find(ui, "Name").GetComponent<UIInput>();
        var label = UiTestKit.Find(ui, "Name/Text").GetComponent<UILabel>();
        // The key takes over from the form's default text "Your name", as the label check below
        // shows.
        input.defaultKey = "TIP_NAME";
        input.Clear();
        // The label is checked after a frame, which gives the field time to refresh it.
        host.RunFrame();
        Assert.Equal("Call sign", label.text);

        input.value = "Ace";
        host.RunFrame();
        Assert.Equal("Ace", label.text);
        input.Clear();
        host.RunFrame();
        Assert.Equal("Call sign", label.text);
    }

    [Fact]
    public void A_hidden_text_field_gives_up_the_keyboard()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Form);
        var input = UiTestKit.Find(ui, "Name").GetComponent<UIInput>();
        host.Click(UiTestKit.Screen(0, 0));
        Assert.True(input.isSelected);
        ui.SetActive(false);
        // Checked with no frame in between: hiding the parent must drop the selection at once.
        Assert.False(input.isSelected);
        Assert.Null(UISystem.Current.SelectedObject);
        // These are queued while nothing is selected, and the form is shown again before a frame
        // reads them. The field would pick them up if showing it restored the selection.
        foreach (var c in "abc") Input.QueueChar(c);
        ui.SetActive(true);
        host.RunFrame();
        Assert.Equal("", input.value);
    }

    [Fact]
    public void A_tab_on_a_page_not_shown_yet_is_turned_off_by_its_group()
    {
        using var host = new HeadlessHost();
        // B is on by its saved value, but its page is inactive, so it has never been shown when A
        // is switched on.
        var ui = UiTestKit.Build(host, """
            { "name": "Tabs", "children": [
              { "name": "A", "components": [ { "type": "UIWidget" }, { "type": "UIToggle", "fields": { "group": 5 } } ] },
              { "name": "Page", "active": false, "children": [
                { "name": "B", "components": [ { "type": "UIWidget" }, { "type": "UIToggle", "fields": { "group": 5, "value": true } } ] } ] } ] }
            """);
        var a = UiTestKit.Find(ui, "A").GetComponent<UIToggle>();
        var b = UiTestKit.Find(ui, "Page/B").GetComponent<UIToggle>();
        a.value = true;
        Assert.False(b.value);
        // Showing the page brings B to life for the first time. Its saved value must not win the
        // group back, so both toggles are checked again after a frame.
        UiTestKit.Find(ui, "Page").SetActive(true);
        host.RunFrame();
        Assert.True(a.value);
        Assert.False(b.value);
    }
}
