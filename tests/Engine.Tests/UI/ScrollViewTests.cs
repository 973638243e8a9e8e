/*
 * Checks how a clipped scroll view moves its rows, cuts them to its window and shares clicks with
 * the buttons beside it. Make builds the tree from List under a test's own HeadlessHost, lets it
 * lay out and hooks a click counter to the buttons. The test then sends pointer input in screen
 * pixels, runs frames where a spring or glide needs time, and reads the panel's localPosition.Y.
 * That value is the scroll distance: 0 shows the top of the list and 600 its end, which is 800 of
 * rows less the 200 of the window.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    // A 400x200 window at the screen centre over a column of eight 400x100 rows (800 high), a button above it (drawn
    // before it, as tabs beside a list are) and one below it.
    const string List = """
        { "name": "List", "children": [
          { "name": "Above", "position": [0, 150, 0], "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [400, 100] } }, { "type": "UIButton" } ] },
          { "name": "View", "components": [
              { "type": "UIPanel", "fields": { "size": [400, 200], "clipping": true } },
              { "type": "UIScrollView", "fields": { "movement": "Vertical", "momentum": false } } ],
            "children": [ { "name": "Grid", "components": [ { "type": "UIWidget", "fields": { "anchor": "TopLeft", "size": [400, 800] } },
                { "type": "UIGrid", "fields": { "arrangement": "Vertical", "cellHeight": 100 } } ],
              "children": [
                { "name": "Row0", "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [400, 100], "anchor": "TopLeft" } }, { "type": "UIButton" } ] },
                { "name": "Row1", "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [400, 100], "anchor": "TopLeft" } }, { "type": "UIButton" } ] },
                { "name": "Row2", "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [400, 100], "anchor": "TopLeft" } }, { "type": "UIButton" } ] },
                { "name": "Row3", "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [400, 100], "anchor": "TopLeft" } }, { "type": "UIButton" } ] },
                { "name": "Row4", "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [400, 100], "anchor": "TopLeft" } }, { "type": "UIButton" } ] },
                { "name": "Row5", "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [400, 100], "anchor": "TopLeft" } }, { "type": "UIButton" } ] },
                { "name": "Row6", "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [400, 100], "anchor": "TopLeft" } }, { "type": "UIButton" } ] },
                { "name": "Row7", "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [400, 100], "anchor": "TopLeft" } }, { "type": "UIButton" } ] } ] } ] },
          { "name": "Below", "position": [0, -150, 0], "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "size": [400, 100] } }, { "type": "UIButton" } ] } ] }
        """;

    /// <summary>
    /// Returns the built tree, its scroll view and a live count of clicks by object name. The
    /// counts start at 0 for the ten buttons, so a test can also show that a button was not
    /// clicked. The host must be running already, because building and layout both run frames on
    /// it.
    /// </summary>
    static (GameObject Ui, UIScrollView View, Dictionary<string, int> Clicks) Make(HeadlessHost host)
    {
        var ui = UiTestKit.Build(host, List);
        host.RunFrame();
        var clicks = new Dictionary<string, int>();
        foreach (var b in ui.GetComponentsInChildren<UIButton>())
        {
            // Declared inside the loop so that each handler keeps its own name. Counts are keyed
            // by name alone, so two buttons of one name in List would share a count.
            var n = b.gameObject.name;
            clicks[n] = 0;
            b.onClick = _ => clicks[n]++;
        }
        return (ui, UiTestKit.Find(ui, "View").GetComponent<UIScrollView>(), clicks);
    }

    /// <summary>
    /// The row under the press has a button, so this shows that a drag takes the press away from
    /// it. The panel moves up by 150 while clipOffset goes to -150; the two cancel out, which keeps
    /// the window still on the screen while the rows pass behind it.
    /// </summary>
    [Fact]
    public void A_drag_on_a_row_scrolls_the_view_and_does_not_click_the_row()
    {
        using var host = new HeadlessHost();
        var (ui, view, clicks) = Make(host);
        // Row 1 is at the bottom half of the window; drag it up by 150 pixels.
        host.Drag(UiTestKit.Screen(0, -50), UiTestKit.Screen(0, 100), steps: 5);
        Assert.Equal(150, view.panel.transform.localPosition.Y, 3);
        Assert.Equal(-150, view.panel.clipOffset.Y, 3);
        Assert.All(clicks.Values, c => Assert.Equal(0, c));

        host.RunFrame();
        // The window shows rows 1.5 to 3.5 now; a click at the window's bottom half lands on row 3.
        host.Click(UiTestKit.Screen(0, -60));
        // Row 3 starts at 300 to 400 below the top of the list. The window top is at Y 100, so
        // after scrolling by 150 the row spans Y -50 to -150, and the click at -60 falls just
        // inside it.
        Assert.Equal(1, clicks["Row3"]);
    }

    [Fact]
    public void Rows_outside_the_window_are_clipped_for_drawing_and_for_clicks()
    {
        using var host = new HeadlessHost();
        var (ui, view, clicks) = Make(host);
        var row2 = UiTestKit.Find(ui, "View/Grid/Row2").GetComponent<UISprite>();
        // Row 2 hangs below the window, over "Below"; a click there reaches the button outside the list.
        Assert.True(row2.screenRect.Contains(UiTestKit.Screen(0, -150)));
        host.Click(UiTestKit.Screen(0, -150));
        Assert.Equal(0, clicks["Row2"]);
        Assert.Equal(1, clicks["Below"]);

        var sprites = UISystem.Current.DrawList.Items.ToArray().Where(c => c.Kind == UIDrawKind.Sprite && c.Clipped).ToList();
        // The eight rows stay in the draw list even when they lie wholly outside the window; each
        // carries the clip rectangle instead. On the 1280x720 screen that is x 640 - 200 = 440 and
        // y 360 - 100 = 260, with Y counted downwards.
        Assert.Equal(8, sprites.Count);
        Assert.All(sprites, c => Assert.Equal(new UIRect(440, 260, 400, 200).ToString(), c.Clip.ToString()));
    }

    [Fact]
    public void Content_springs_back_inside_and_reset_returns_to_the_start()
    {
        using var host = new HeadlessHost();
        var (ui, view, _) = Make(host);
        // Pull the list down past its top: it follows at half speed, then springs back.
        host.Drag(UiTestKit.Screen(0, 50), UiTestKit.Screen(0, -50), steps: 4);
        Assert.True(view.panel.transform.localPosition.Y < 0);
        host.RunFrames(60);
        Assert.Equal(0, view.panel.transform.localPosition.Y, 2);

        // Scroll to the far end: the window stops at the last row.
        host.Drag(UiTestKit.Screen(0, -90), UiTestKit.Screen(0, 90), steps: 3);
        host.Drag(UiTestKit.Screen(0, -90), UiTestKit.Screen(0, 90), steps: 3);
        host.Drag(UiTestKit.Screen(0, -90), UiTestKit.Screen(0, 90), steps: 3);
        host.Drag(UiTestKit.Screen(0, -90), UiTestKit.Screen(0, 90), steps: 3);
        host.RunFrames(60);
        Assert.Equal(600, view.panel.transform.localPosition.Y, 2);

        // No frame runs between the reset and the checks, so ResetPosition must move the panel and
        // its clip offset at once. Both have to return together, or the window would be left
        // displaced.
        view.ResetPosition();
        Assert.Equal(0, view.panel.transform.localPosition.Y, 2);
        Assert.Equal(0, view.panel.clipOffset.Y, 2);
    }

    [Fact]
    public void A_scrolled_view_takes_touches_only_in_its_window_and_its_neighbours_still_answer()
    {
        using var host = new HeadlessHost();
        var (ui, view, clicks) = Make(host);
        // Scroll down by 150 and back up by 150 (content below the top, then the pull past the top springs back):
        // either way the panel's rectangle has moved over the buttons beside the window.
        host.Drag(UiTestKit.Screen(0, -90), UiTestKit.Screen(0, 60), steps: 5);
        host.RunFrame();
        // With the list 150 up, rows 0 and 1 lie over the "Above" button, which spans Y 100 to
        // 200. The hit test must still pass them by, since that area is outside the window.
        Assert.Equal(150, view.panel.transform.localPosition.Y, 3);
        Assert.Same(UiTestKit.Find(ui, "Above"), UISystem.Current.HitTest(UiTestKit.Screen(0, 150)));
        host.Click(UiTestKit.Screen(0, 150));
        Assert.Equal(1, clicks["Above"]);

        // The first drag undoes the 150, and the second pulls the list below its top. The rows now
        // reach further down over "Below", and the click comes without waiting for the spring to
        // finish.
        host.Drag(UiTestKit.Screen(0, 60), UiTestKit.Screen(0, -90), steps: 5);
        host.Drag(UiTestKit.Screen(0, 90), UiTestKit.Screen(0, -90), steps: 5);
        Assert.True(view.panel.transform.localPosition.Y < 0);
        host.Click(UiTestKit.Screen(0, -150));
        Assert.Equal(1, clicks["Below"]);
        // Inside the window the list still takes the touch.
        var inside = UISystem.Current.HitTest(UiTestKit.Screen(190, 95));
        Assert.True(inside != null && inside.transform.IsChildOf(view.transform), inside?.Path);
    }

    [Fact]
    public void A_flick_glides_on_after_release_and_stops_inside()
    {
        using var host = new HeadlessHost();
        var (_, view, _) = Make(host);
        // List turns momentum off so that the other drags end exactly where the pointer does; here
        // it is needed.
        view.momentum = true;
        host.Drag(UiTestKit.Screen(0, -80), UiTestKit.Screen(0, 20), steps: 2);
        float released = view.panel.transform.localPosition.Y;
        host.RunFrames(10);
        float later = view.panel.transform.localPosition.Y;
        Assert.True(later > released + 20, "no glide: " + released + " -> " + later);
        // A glide may run to either end of the list but not rest beyond it. The second reading is
        // compared without a tolerance, so the view must come to a full stop and not keep creeping
        // by tiny amounts.
        host.RunFrames(240);
        Assert.InRange(view.panel.transform.localPosition.Y, 0, 600);
        float settled = view.panel.transform.localPosition.Y;
        host.RunFrames(10);
        Assert.Equal(settled, view.panel.transform.localPosition.Y);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        using var host = new HeadlessHost();
        var (_, view, _) = Make(host);
        // The pointer is at the window's centre, as the wheel acts on the view beneath it. A wheel
        // delta of -40 in Y moves the content up by 40, so the sign is turned round on the way.
        Input.QueuePointer(new PointerEvent(PointerPhase.Scroll, UiTestKit.Screen(0, 0), new Vector2(0, -40)));
        host.RunFrame();
        Assert.Equal(40, view.panel.transform.localPosition.Y, 2);
    }
}
