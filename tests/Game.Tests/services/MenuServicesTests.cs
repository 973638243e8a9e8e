using Engine;
using Game;

namespace Game.Tests.Services;

public class MenuServicesTests
{
    [Fact]
    public void The_menu_starts_its_services_and_with_no_settings_sends_nothing_and_offers_no_cloud()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.True(host.LoadScene("Scene_Entry"));
        host.RunFrames(30);
        foreach (var line in new[] { "实例化 VeskAppUtil", "实例化 GlobalHttpUtil", "实例化 NetActionUtil", "实例化 GlobalCloudArchive", "实例化 NetImageUtil" })
            Assert.Contains(line, log.Texts);
        Assert.NotNull(HttpActionMgr.Instance);
        var checker = Engine.Object.FindObjectOfType<NetTimeChecker>();
        Assert.NotNull(checker);
        Assert.NotNull(checker.entryController);
        Assert.True(checker.IsCheckTimePass());
        Assert.False(GlobalCloudArchive.IsAvailable);
        Assert.Equal("", HttpActionMgr.GetServerUrl());
        Assert.False(DataCenter.IsAppStorePrice);
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("发送POST数据"));
        Assert.DoesNotContain(log.Errors, e => e.Contains("Exception"));
    }
}
