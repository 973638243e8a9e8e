/*
 * Checks how a confirm dialog shows its texts and buttons, and in what order a press hides it and
 * runs its handlers. Three tests build a bare dialog with Make inside a HeadlessHost and call its
 * methods directly. The last one takes the shared dialog from a MenuWorld and presses it through
 * clicks, because forgetting the handlers is checked only there.
 */
using Engine;
using Game;
using Game.Tests.Menu;

namespace Game.Tests.Data;

public class ConfirmDialogTests
{
    /// <summary>
    /// With withOk false, goOkBtn and okLabel stay unassigned and Ok comes back null, which is the
    /// case a dialog without that button has to survive.
    /// </summary>
    static (ConfirmDialog Dialog, GameObject Ok, GameObject Close) Make(bool withOk = true)
    {
        var root = new GameObject("Root");
        root.AddComponent<UIRoot>();
        var go = new GameObject("Dialog");
        go.transform.SetParent(root.transform, false);
        // Switched off before the component is added, so the dialog starts hidden and its labels
        // and buttons are wired while it is inactive.
        go.SetActive(false);
        var d = go.AddComponent<ConfirmDialog>();
        UILabel Label(string name)
        {
            var l = new GameObject(name);
            l.transform.SetParent(go.transform, false);
            return l.AddComponent<UILabel>();
        }
        d.titleLabel = Label("Title");
        d.contentLabel = Label("Content");
        GameObject ok = null;
        if (withOk)
        {
            ok = new GameObject("Ok");
            ok.transform.SetParent(go.transform, false);
            d.goOkBtn = ok;
            d.okLabel = Label("OkLabel");
        }
        var close = new GameObject("Close");
        close.transform.SetParent(go.transform, false);
        d.goCloseBtn = close;
        return (d, ok, close);
    }

    [Fact]
    public void Showing_sets_only_the_texts_given_and_the_buttons_asked_for()
    {
        using var host = new HeadlessHost();
        var (d, ok, close) = Make();
        d.EnterShow("Title A", "Content A");
        // The empty title leaves "Title A" in place, while the two flags turn the OK button off
        // and the close button on.
        d.EnterShow("", "Content B", false, true);
        Assert.True(d.IsShown);
        Assert.Equal("Title A", d.titleLabel.text);
        Assert.Equal("Content B", d.contentLabel.text);
        Assert.False(ok.activeSelf);
        Assert.True(close.activeSelf);
        Assert.Equal(DataMsg.GetLang("TIP_BTN_OK"), d.okLabel.text);
        d.IsBuyBtn = true;
        // Shown twice because IsBuyBtn must outlive a showing; only the shared dialog's press is
        // seen to bring the OK text back.
        d.EnterShow("", "");
        d.EnterShow("", "");
        Assert.Equal(DataMsg.GetLang("TIP_BTN_BUY"), d.okLabel.text);
    }

    [Fact]
    public void A_press_hides_first_then_calls_every_handler_which_may_show_again()
    {
        using var host = new HeadlessHost();
        var (d, _, _) = Make();
        var calls = new List<string>();
        // Records the active state of the object passed in, then reopens the dialog. Hiding after
        // the handlers instead would close it again and fail the IsShown check below.
        d.OnOkBtnClick += go => { calls.Add("a:" + go.activeSelf); d.EnterShow("", "again"); };
        d.OnOkBtnClick += _ => calls.Add("b");
        d.EnterShow("T", "C");
        d.OnOkBtnClicked();
        Assert.Equal(new[] { "a:False", "b" }, calls);
        Assert.True(d.IsShown);
        d.OnCloseClicked();
        Assert.False(d.IsShown, "a press without a handler only hides");
    }

    [Fact]
    public void A_dialog_without_an_ok_button_still_shows_its_texts()
    {
        using var host = new HeadlessHost();
        var (d, _, _) = Make(withOk: false);
        d.EnterShow("T", "C", true, true);
        Assert.Equal(("T", "C"), (d.titleLabel.text, d.contentLabel.text));
        Assert.True(d.IsShown);
    }

    [Fact]
    public void The_shared_confirm_dialog_forgets_its_handlers_once_pressed()
    {
        using var w = new MenuWorld(skipStory: true);
        int paid = 0;
        var dialog = w.Ui.GetConfirmDialog();
        dialog.OnOkBtnClick += _ => paid++;
        dialog.IsBuyBtn = true;
        w.Ui.ShowConfirmDialog("T", "buy?");
        Assert.Equal(DataMsg.GetLang("TIP_BTN_BUY"), dialog.okLabel.text);
        w.Click(dialog.goOkBtn);
        // If the first press had kept the handler, the click after this notice would raise paid to
        // 2.
        w.Ui.ShowConfirmDialog("an unrelated notice");
        Assert.Equal(DataMsg.GetLang("TIP_BTN_OK"), dialog.okLabel.text);
        w.Click(dialog.goOkBtn);
        Assert.Equal(1, paid);
        Assert.Equal("T", dialog.titleLabel.text);                     // an empty title keeps the one shown before
    }
}
