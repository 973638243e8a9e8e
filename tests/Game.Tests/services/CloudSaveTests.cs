using Engine;
using Game;
using Game.Tests.Data;

namespace Game.Tests.Services;

public sealed class CloudSaveTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "cloud-" + Guid.NewGuid().ToString("N"));
    DataWorld world;
    ConfirmDialog dialog;
    UILabel content;
    GameObject ok, close;
    CloudArchiveEntry entry;

    void Start(string cloudFolder)
    {
        world = new DataWorld().Loaded();
        Prefs.SetString(ServiceSettings.CloudFolderKey, cloudFolder);
        new GameObject("Cloud").AddComponent<GlobalCloudArchive>();
        var ui = new GameObject("EntryUI");
        ui.AddComponent<UIRoot>();
        var go = new GameObject("Dialog");
        go.transform.SetParent(ui.transform, false);
        go.SetActive(false);
        dialog = go.AddComponent<ConfirmDialog>();
        var label = new GameObject("Content");
        label.transform.SetParent(go.transform, false);
        content = label.AddComponent<UILabel>();
        dialog.contentLabel = content;
        ok = new GameObject("Ok"); ok.transform.SetParent(go.transform, false); dialog.goOkBtn = ok;
        close = new GameObject("Close"); close.transform.SetParent(go.transform, false); dialog.goCloseBtn = close;
        var controller = ui.AddComponent<EntryUIController>();
        controller.confirmDialog = dialog;
        entry = new GameObject("CloudButtons").AddComponent<CloudArchiveEntry>();
        entry.entryController = controller;
        entry.goBtnSave = new GameObject("Save");
        entry.goBtnLoad = new GameObject("Load");
        world.Host.RunFrames(2);
    }

    public void Dispose()
    {
        world?.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    string Shown => content.text;
    static string T(string key) => DataMsg.GetLang(key);

    [Fact]
    public void Without_a_cloud_folder_the_buttons_are_hidden_and_nobody_is_signed_in()
    {
        Start("");
        Assert.False(entry.goBtnSave.activeSelf || entry.goBtnLoad.activeSelf);
        Assert.False(GlobalCloudArchive.IsAvailable);
        Assert.Equal("", GlobalCloudArchive.Instance.GetPlatformId());
        entry.OnSaveBtnClick(null);
        Assert.False(dialog.IsShown);
    }

    [Fact]
    public void A_save_uploads_the_stored_save_text_and_a_load_hands_it_to_the_next_start()
    {
        Start(folder);
        Assert.True(entry.goBtnSave.activeSelf && entry.goBtnLoad.activeSelf);
        world.Archive.CoinTo(4321);

        entry.OnSaveBtnClick(null);
        Assert.Equal(T("TIP_CLOUD_SAVE_SAVE_CONFIRM"), Shown);
        dialog.OnOkBtnClicked();
        Assert.Equal(T("TIP_CLOUD_SAVE_SAVE_DONE"), Shown);
        Assert.True(ok.activeSelf);
        Assert.False(close.activeSelf);
        var saved = Directory.GetFiles(folder, "*.save").Single();
        Assert.Matches(@"^\d{4}-\d\d-\d\d_\d\d\.\d\d\.\d\d\.save$", Path.GetFileName(saved));
        Assert.Equal(File.ReadAllText(world.MainFile), File.ReadAllText(saved));
        Assert.NotEqual("", GlobalCloudArchive.Instance.GetPlatformId());

        world.Archive.CoinTo(1);
        world.Hub.SaveArchive();
        bool exited = false;
        VeskAppUtil.ExitRequested += _ => exited = true;
        entry.OnLoadBtnClick(null);
        dialog.OnOkBtnClicked();
        Assert.Equal(T("TIP_CLOUD_SAVE_LOAD_DONE"), Shown);
        Assert.Equal(1, world.Archive.Coin);
        Assert.Equal(File.ReadAllText(saved), File.ReadAllText(world.CloudFile));
        dialog.OnOkBtnClicked();
        Assert.True(exited);

        world.Restart();
        Assert.Equal(4321, world.Archive.Coin);
    }

    [Fact]
    public void Cancel_forgets_the_confirmation_and_nothing_moves()
    {
        Start(folder);
        entry.OnSaveBtnClick(null);
        dialog.OnCloseClicked();
        dialog.EnterShow("", "other", true, true);
        dialog.OnOkBtnClicked();
        Assert.False(Directory.Exists(folder) && Directory.GetFiles(folder, "*.save").Length > 0);
    }

    [Fact]
    public void Loading_from_an_empty_folder_picks_nothing_and_a_copy_that_does_not_read_is_not_handed_on()
    {
        Start(folder);
        entry.OnLoadBtnClick(null);
        dialog.OnOkBtnClicked();
        Assert.Equal(T("TIP_CLOUD_SAVE_OP_DONE"), Shown);

        File.WriteAllText(Path.Combine(folder, "broken.save"), "not a save");
        entry.OnLoadBtnClick(null);
        dialog.OnOkBtnClicked();
        Assert.Equal(T("TIP_CLOUD_SAVE_LOGIN_ERROR") + " code:6", Shown);
        Assert.False(File.Exists(world.CloudFile));
    }

    [Fact]
    public void Uploads_add_only_the_time_since_the_last_upload_or_load()
    {
        Start(folder);
        var layer = (CloudArchiveFolder)GlobalCloudArchive.Instance.CrossPlatformUtil;
        world.Host.Runtime.Tick(100f);
        entry.OnConfirmSave(null);
        var first = layer.List().Single();
        Assert.InRange(first.PlayedSeconds, 100, 101);
        world.Host.Runtime.Tick(50f);
        entry.OnConfirmSave(null);
        var second = layer.List().Single();
        Assert.Equal(first.FileName, second.FileName);
        Assert.InRange(second.PlayedSeconds, 150, 151);
    }

    [Fact]
    public void Opening_a_saved_game_with_a_second_version_keeps_the_one_played_longest()
    {
        Start(folder);
        entry.OnConfirmSave(null);
        var layer = (CloudArchiveFolder)GlobalCloudArchive.Instance.CrossPlatformUtil;
        var name = layer.List().Single().FileName;
        world.Archive.CoinTo(999);
        world.Hub.SaveArchive();
        var longer = File.ReadAllText(world.MainFile);
        File.WriteAllText(Path.Combine(folder, name + "~other.save"), longer);
        File.WriteAllText(Path.Combine(folder, name + "~other.meta.json"), "{\"description\":\"x\",\"playedSeconds\":\"99999\"}");

        entry.OnConfirmLoad(null);
        Assert.Equal(T("TIP_CLOUD_SAVE_LOAD_DONE"), Shown);
        Assert.Equal(longer, File.ReadAllText(world.CloudFile));
        Assert.Equal(new[] { name + ".save" }, Directory.GetFiles(folder, "*.save").Select(Path.GetFileName));
        Assert.Equal(99999, layer.List().Single().PlayedSeconds);
    }

    [Fact]
    public void A_new_saved_game_is_named_by_the_local_time()
        => Assert.Equal("2024-03-05_14.07.09", CloudArchiveFolder.NewName(new DateTime(2024, 3, 5, 14, 7, 9)));
}
