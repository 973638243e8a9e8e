/*
 * Checks which control receives pointer input, how bodies move and in what order roots draw. The
 * hit tests build one shared screen, attach click counters with Wire, and send clicks, drags or
 * queued pointer events through the headless host, which hands them to UISystem. The body and root
 * tests create their objects in code and run frames before reading positions or the draw list.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class HitTestTests
{
    // Two overlapping buttons (Front drawn over Back by depth) and a dialog that can be made modal.
    const string Screen = """
        { "name": "Screen", "children": [
          { "name": "Back", "position": [0, 0, 0], "components": [
            { "type": "UISprite", "fields": { "spriteName": "ButtonSteel", "size": [300, 200] } }, { "type": "UIButton" } ] },
          { "name": "Front", "position": [100, 0, 0], "components": [
            { "type": "UISprite", "fields": { "spriteName": "ButtonAmber", "size": [200, 100], "depth": 5 } }, { "type": "UIButton" } ] },
          { "name": "Under", "position": [0, 0, 0], "components": [
            { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [50, 50], "depth": -1 } }, { "type": "UIButton" } ] },
          { "name": "Dialog", "active": false, "position": [-500, 250, 0], "components": [
            { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [200, 150], "depth": 100, "modal": true, "collider": true } } ],
            "children": [ { "name": "Ok", "components": [
              { "type": "UISprite", "fields": { "spriteName": "ButtonAmber", "size": [120, 40] } }, { "type": "UIButton" } ] } ] } ] }
        """;

    /// <summary>
    /// Sets a click counter on each named button and returns the live dictionary, so later clicks
    /// show up in it. Names may be paths such as "Dialog/Ok", and must be distinct because
    /// ToDictionary throws on a repeated key. Assigning onClick replaces a handler set earlier.
    /// </summary>
    static Dictionary<string, int> Wire(GameObject ui, params string[] names)
    {
        var clicks = names.ToDictionary(n => n, _ => 0);
        foreach (var n in names)
        {
            var name = n;
            UiTestKit.Find(ui, n).GetComponent<UIButton>().onClick = _ => clicks[name]++;
        }
        return clicks;
    }

    /// <summary>
    /// Kept out of line so that its locals, which hold the screen strongly, are gone from the stack
    /// when the caller collects garbage. Inlined, they could keep the screen alive and fail the
    /// test. Only the weak reference leaves the method.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference ClickedAndDestroyed(HeadlessHost host)
    {
        var ui = UiTestKit.Build(host, Screen);
        var clicks = Wire(ui, "Back");
        host.Click(UiTestKit.Screen(-120, 0));
        Assert.Equal(1, clicks["Back"]);
        // Proves the UI system really holds Back as the hovered object; without that, the later
        // memory check would pass without testing anything.
        Assert.Same(UiTestKit.Find(ui, "Back"), UISystem.Current.HoveredObject);
        Object.Destroy(ui);
        // Destroy is deferred, so a frame has to run for it to take effect.
        host.RunFrame();
        return new WeakReference(UiTestKit.Find(ui, "Back"));
    }

    [Fact]
    public void The_control_last_under_the_pointer_is_let_go_once_it_is_destroyed()
    {
        using var host = new HeadlessHost();
        // A screen that goes with its scene while the pointer rests on it (a battle started from a button).
        var back = ClickedAndDestroyed(host);
        host.RunFrame();
        // An object with a finalizer survives the collection that finds it and is freed by a later
        // one, hence several rounds of collecting and waiting.
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.False(back.IsAlive, "the destroyed screen stays in memory");
    }

    [Fact]
    public void A_click_reaches_the_topmost_enabled_control()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Screen);
        var clicks = Wire(ui, "Back", "Front", "Under");

        host.Click(UiTestKit.Screen(120, 0));      // inside both: Front has the higher depth
        host.Click(UiTestKit.Screen(-120, 0));     // only Back
        host.Click(UiTestKit.Screen(-10, 0));      // Under lies below Back
        // Back gets the clicks at -120 and -10, Front the one at 120, and Under none.
        Assert.Equal(new[] { 2, 1, 0 }, new[] { clicks["Back"], clicks["Front"], clicks["Under"] });

        UiTestKit.Find(ui, "Front").GetComponent<UIButton>().isEnabled = false;
        host.Click(UiTestKit.Screen(120, 0));      // a disabled control lets the click through
        Assert.Equal(3, clicks["Back"]);
        Assert.Equal(1, clicks["Front"]);

        // With its collider off, Back no longer takes part in the hit test, so the click at -10
        // falls through to Under at depth -1.
        UiTestKit.Find(ui, "Back").GetComponent<UIButton>().SetColliderEnabled(false);
        host.Click(UiTestKit.Screen(-10, 0));
        Assert.Equal(1, clicks["Under"]);
    }

    [Fact]
    public void A_modal_dialog_blocks_everything_under_it()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Screen);
        var clicks = Wire(ui, "Back", "Front", "Dialog/Ok");
        UiTestKit.Find(ui, "Dialog").SetActive(true);
        host.RunFrame();

        host.Click(UiTestKit.Screen(120, 0));            // Front is under the modal's cover
        host.Click(UiTestKit.Screen(-500, 250));         // the dialog's own button
        Assert.Equal(0, clicks["Front"]);
        Assert.Equal(0, clicks["Back"]);
        Assert.Equal(1, clicks["Dialog/Ok"]);
        // This point lies outside all the sprites, yet counts as over the UI because the modal
        // cover reaches beyond the dialog's own rectangle.
        Assert.True(UISystem.Current.IsOverUI(UiTestKit.Screen(600, -300)));

        // Hiding the dialog lifts the cover. Front's count was still 0, so the 1 below comes from
        // this click alone.
        UiTestKit.Find(ui, "Dialog").SetActive(false);
        host.Click(UiTestKit.Screen(120, 0));
        Assert.Equal(1, clicks["Front"]);
    }

    [Fact]
    public void Listeners_can_replace_or_add_handlers_and_report_press_and_drag()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Screen);
        var back = UiTestKit.Find(ui, "Back");
        var log = new List<string>();
        var l = UIEventListener.Get(back);
        // The handlers are plain delegates: the second assignment drops "first", while += appends,
        // so a click logs "replaced" and then "added".
        l.onClick = _ => log.Add("first");
        l.onClick = _ => log.Add("replaced");
        l.onClick += _ => log.Add("added");
        l.onPress = (_, down) => log.Add(down ? "down" : "up");
        l.onDragStart = _ => log.Add("drag-start");
        l.onDrag = (_, d) => log.Add("drag " + d.X);
        l.onDragEnd = _ => log.Add("drag-end");

        host.Click(UiTestKit.Screen(-120, 0));
        Assert.Equal(new[] { "down", "up", "replaced", "added" }, log);

        log.Clear();
        // The 100 units are split into four steps of 25. The release is reported before the drag
        // end, and no click follows although the pointer is still over Back when it comes up.
        host.Drag(UiTestKit.Screen(-120, 0), UiTestKit.Screen(-20, 0), steps: 4);
        Assert.Equal(new[] { "down", "drag-start", "drag 25", "drag 25", "drag 25", "drag 25", "up", "drag-end" }, log);
    }

    [Fact]
    public void A_dialog_opened_by_a_click_blocks_the_next_touch_of_the_same_frame()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Screen);
        var clicks = Wire(ui, "Back", "Front");
        // This replaces the counter Wire put on Back, so only Front's count means anything here.
        UiTestKit.Find(ui, "Back").GetComponent<UIButton>().onClick = _ => UiTestKit.Find(ui, "Dialog").SetActive(true);
        // Two quick taps delivered in one frame: the first opens the modal dialog, the second lands under it.
        foreach (var p in new[] { UiTestKit.Screen(-120, 0), UiTestKit.Screen(120, 0) })
        {
            // Queued events wait for the next frame, so the single RunFrame below handles all
            // four. The second tap must be tested against the screen as the first tap left it, not
            // as it stood when the frame began.
            Input.QueuePointer(new PointerEvent(PointerPhase.Down, p, Vector2.Zero));
            Input.QueuePointer(new PointerEvent(PointerPhase.Up, p, Vector2.Zero));
        }
        host.RunFrame();
        Assert.True(UiTestKit.Find(ui, "Dialog").activeSelf);
        Assert.Equal(0, clicks["Front"]);
    }
}

/// <summary>
/// Covers UIBody2D motion over fixed time steps, and clicks sent to a control by code instead of by
/// a pointer.
/// </summary>
public class BodyAndClickTests
{
    [Fact]
    public void A_pushed_body_rises_falls_and_freezes_when_kinematic_or_paused()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var go = new GameObject("Number");
        var body = go.AddComponent<UIBody2D>();
        body.gravity = 100;
        // The force acts as an immediate change of velocity, so the body starts at (10, 50) and
        // gravity takes 2 from the upward speed in each step.
        body.AddForce(new Vector2(10, 50));
        host.RunFrames(50);                       // one second in fixed steps of 0.02 s: velocity first, then position
        Assert.Equal(10, go.transform.localPosition.X, 1);
        // Velocity is updated before position, so step i moves 0.02 * (50 - 2i). Over 50 steps
        // that sums to -1, where the exact parabola would be back at 0. Swapping the two updates
        // would change this value.
        Assert.Equal(-1, go.transform.localPosition.Y, 0);
        Assert.Equal(-50, body.velocity.Y, 2);

        Time.timeScale = 0;
        var p = go.transform.localPosition;
        host.RunFrames(10);
        Assert.Equal(p, go.transform.localPosition);
        // Time runs again before the body turns kinematic, so the stillness checked last can only
        // come from isKinematic; the body was still falling at 50 units a second when time
        // stopped.
        Time.timeScale = 1;
        body.isKinematic = true;
        host.RunFrames(10);
        Assert.Equal(p, go.transform.localPosition);
    }

    [Fact]
    public void A_click_can_be_passed_on_to_a_control_from_code()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, """
            { "name": "B", "components": [ { "type": "UISprite", "fields": { "spriteName": "ButtonAmber" } }, { "type": "UIButton" } ] }
            """);
        int clicks = 0;
        ui.GetComponent<UIButton>().onClick = _ => clicks++;
        // SendClick takes the object itself, so no pointer position or hit test is involved. Its
        // result tells whether the control took the click, and a disabled button refuses it.
        Assert.True(UISystem.SendClick(ui));
        ui.GetComponent<UIButton>().isEnabled = false;
        Assert.False(UISystem.SendClick(ui));
        Assert.Equal(1, clicks);
    }
}

/// <summary>
/// Checks the order in which several roots write to the draw list, including a root placed inside
/// another.
/// </summary>
public class RootTests
{
    [Fact]
    public void Roots_draw_by_sort_order_and_a_nested_root_draws_once()
    {
        using var host = new HeadlessHost();
        var top = new GameObject("Overlay");
        var a = top.AddComponent<UIRoot>();
        // The overlay is created first but must draw last, so the expected order comes from
        // sortOrder and not from creation.
        a.sortOrder = 100;
        var back = new GameObject("Scene UI");
        back.AddComponent<UIRoot>();
        var s = new GameObject("Panel");
        s.transform.SetParent(back.transform, false);
        s.AddComponent<UISprite>().spriteName = "Panel";
        var o = new GameObject("Marker");
        o.transform.SetParent(top.transform, false);
        o.AddComponent<UISprite>().spriteName = "Crosshair";
        var nested = new GameObject("Nested");
        nested.transform.SetParent(back.transform, false);
        // The nested root is reachable both as a child of "Scene UI" and as a root in its own
        // right. Drawn both ways, IconGear would appear twice in the list.
        nested.AddComponent<UIRoot>();
        var n = new GameObject("Inner");
        n.transform.SetParent(nested.transform, false);
        n.AddComponent<UISprite>().spriteName = "IconGear";
        host.RunFrame();
        var names = UISystem.Current.DrawList.Items.ToArray().Where(c => c.Kind == UIDrawKind.Sprite).Select(c => c.Sprite.name).ToList();
        Assert.Equal(new[] { "Panel", "IconGear", "Crosshair" }, names);
    }
}
