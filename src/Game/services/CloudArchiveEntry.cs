/*
 * Drives a cloud save or load from button click to result message. A click asks for confirmation
 * through Ask; OK leads to StartOperation, which records the operation on the shared
 * GlobalCloudArchive and calls ShowSelectUI. That hooks this object's callbacks, signs the player
 * in first if needed, and opens the selection. The callbacks then report progress and results in
 * the screen's dialog. Since that dialog is shared, its button handlers must be set or cleared
 * before each stage that relies on them.
 */
using Engine;

namespace Game;

/// <summary>
/// The Save and Load buttons of a menu or battle screen: asks for confirmation, shows progress and results in the
/// screen's shared message dialog, and after a download asks the player to leave so that the next start adopts
/// the downloaded save. Without a saved-games service the buttons are hidden.
/// </summary>
public sealed class CloudArchiveEntry : MonoBehaviour
{
    public EntryUIController entryController;
    public BattleUIController battleController;
    public GameObject goBtnSave;
    public GameObject goBtnLoad;

    static GlobalCloudArchive Front => GlobalCloudArchive.Instance;

    /// <summary>
    /// The entry screen wins when both controllers are set. With neither, the result is null and
    /// messages are dropped.
    /// </summary>
    ConfirmDialog Dialog => entryController != null ? entryController.GetConfirmDialog()
        : battleController != null ? battleController.GetConfirmDialog() : null;

    protected override void Start()
    {
        // Read once, so the buttons do not follow a later change in availability; Ask checks again
        // on each click.
        bool available = GlobalCloudArchive.IsAvailable;
        if (goBtnSave != null)
        {
            goBtnSave.SetActive(available);
            if (available) UIEventListener.Get(goBtnSave).onClick += OnSaveBtnClick;
        }
        if (goBtnLoad != null)
        {
            goBtnLoad.SetActive(available);
            if (available) UIEventListener.Get(goBtnLoad).onClick += OnLoadBtnClick;
        }
    }

    void Show(string key, bool hasOk, bool hasCancel) => ShowText(DataMsg.GetLang(key), hasOk, hasCancel);

    void ShowText(string text, bool hasOk, bool hasCancel)
    {
        var dialog = Dialog;
        if (dialog != null) dialog.EnterShow("", text, hasOk, hasCancel);
    }

    void Ask(string key, ConfirmDialog.OkBtnDelegate onOk)
    {
        var dialog = Dialog;
        // Without a dialog the player cannot confirm, so the operation is not started at all.
        if (dialog == null || !GlobalCloudArchive.IsAvailable) return;
        dialog.OnOkBtnClick = onOk;
        // Cancel forgets the OK handler, so a later OK of the shared dialog starts nothing.
        dialog.OnCloseBtnClick = _ => { if (dialog.OnOkBtnClick == onOk) dialog.OnOkBtnClick = null; };
        Show(key, true, true);
    }

    public void OnSaveBtnClick(GameObject go) => Ask("TIP_CLOUD_SAVE_SAVE_CONFIRM", OnConfirmSave);
    public void OnLoadBtnClick(GameObject go) => Ask("TIP_CLOUD_SAVE_LOAD_CONFIRM", OnConfirmLoad);

    public void OnConfirmSave(GameObject go) => StartOperation(CloudArchiveBase.SaveOpCode.Save, "TIP_CLOUD_SAVE_SAVING");
    public void OnConfirmLoad(GameObject go) => StartOperation(CloudArchiveBase.SaveOpCode.Load, "TIP_CLOUD_SAVE_LOADING");

    void StartOperation(CloudArchiveBase.SaveOpCode op, string waitingKey)
    {
        var dialog = Dialog;
        // Cleared before the first progress message; otherwise OK on the final "save done" message
        // could still call OnConfirmSave and start another save.
        if (dialog != null) { dialog.OnOkBtnClick = null; dialog.OnCloseBtnClick = null; }
        if (Front == null) return;
        Show(waitingKey, false, false);
        // Must be set before the selection opens, because OnOpDoing reads it to choose between the
        // saving and loading texts.
        Front.OpCode = op;
        ShowSelectUI();
    }

    public void ShowSelectUI()
    {
        var front = Front;
        // Assigned rather than added, so repeated operations do not stack callbacks and the entry
        // used last receives the results. Front must exist here; StartOperation checks that.
        front.OnAuthenticateDone = OnAuthenticateDone;
        front.OnSaveDone = OnSaveDone;
        front.OnLoadDone = OnLoadDone;
        front.OnDeleteDone = OnDeleteDone;
        front.OnOpDoing = OnOpDoing;
        front.OnOpDone = OnOpDone;
        front.OnUnknownError = OnUnknownError;
        if (front.Authenticated) front.ShowSelectUI();
        else
        {
            Show("TIP_CLOUD_SAVE_LOGIN", false, false);
            // The selection is not opened on this path; OnAuthenticateDone opens it once sign-in
            // succeeds.
            front.Authenticate();
        }
    }

    void OnAuthenticateDone()
    {
        Show("TIP_CLOUD_SAVE_LOGIN_DONE", false, false);
        Front?.ShowSelectUI();
    }

    void OnSaveDone()
    {
        // Adds one to the cloud-save task for each completed save; with no player archive the
        // count is skipped but the message still appears.
        DataCenter.instance.PlayerArchive?.SubmitTaskAddUp(TaskData.SubIDCloudSave, 1);
        Show("TIP_CLOUD_SAVE_SAVE_DONE", true, false);
    }

    void OnLoadDone()
    {
        var dialog = Dialog;
        // Makes the OK button of the next message leave the game; set before showing, as
        // StartOperation left the handler empty.
        if (dialog != null) dialog.OnOkBtnClick = OnRestartClick;
        Show("TIP_CLOUD_SAVE_LOAD_DONE", true, false);
    }

    void OnDeleteDone() => Log.Info("尚未使用此回调！");

    void OnOpDoing()
    {
        // A missing front reads as Invalid, and any code but Load or Save leaves the current
        // message standing.
        var op = Front?.OpCode ?? CloudArchiveBase.SaveOpCode.Invalid;
        if (op == CloudArchiveBase.SaveOpCode.Load) Show("TIP_CLOUD_SAVE_LOADING", false, false);
        else if (op == CloudArchiveBase.SaveOpCode.Save) Show("TIP_CLOUD_SAVE_SAVING", false, false);
    }

    void OnOpDone() => Show("TIP_CLOUD_SAVE_OP_DONE", true, false);

    void OnUnknownError(int errorCode)
    {
        bool signedIn = Front != null && Front.Authenticated;
        ShowText(DataMsg.GetLang(signedIn ? "TIP_CLOUD_SAVE_LOGIN_ERROR" : "TIP_CLOUD_SAVE_OP_ERROR") + " code:" + TableCell.Str(errorCode), true, false);
    }

    /// <summary>Leaves the game; the next start adopts the downloaded save.</summary>
    public void OnRestartClick(GameObject go) => VeskAppUtil.Exit();
}
