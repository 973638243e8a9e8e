using Engine;

namespace Game;

/// <summary>
/// The persistent root: its object (with every process-wide component below it) survives scene loads.
/// A later copy, brought by the next load of the menu scene, destroys its own object.
/// </summary>
public class GlobalComponent : SingletonBehaviour<GlobalComponent>
{
    protected override void OnDuplicateAwake() => Engine.Object.Destroy(gameObject);

    protected override void OnInstanceAwake() => Engine.Object.DontDestroyOnLoad(gameObject);
}

/// <summary>
/// The developer switches. When the first instance is created, the switches that only serve testing are forced to
/// their release values; the others keep what the scene sets.
/// </summary>
public class GlobalSetting : SingletonBehaviour<GlobalSetting>
{
    public bool demoMode = true;
    public bool CheckByPhoneTime = false;
    public bool IsTimeZoneUTC = false;
    public bool IsTestBulletTime = false;
    public bool IsUnlockLevelMap = true;
    public bool IsForceFullStar = true;
    public int AddExpToRole = 1;
    public int LatestDungeonRound = -1;
    public int RebateInterval = -1;
    public int LangMsgCount = 1721;
    public bool ConnTestServer = true;
    public bool DisableRankCache = true;
    public bool TestNetDayChange = true;
    public bool IsDisableTutorial = true;

    protected override void OnInstanceAwake()
    {
        ResetInRealDevice();
        SettingToDataCenter();
    }

    public void SettingToDataCenter() { DataCenter.DemoMode = demoMode; }

    /// <summary>Forces the nine switches that only serve testing to their release values.</summary>
    public void ResetInRealDevice()
    {
        IsTestBulletTime = false;
        IsUnlockLevelMap = false;
        IsForceFullStar = false;
        AddExpToRole = 1;
        RebateInterval = -1;
        ConnTestServer = false;
        DisableRankCache = false;
        TestNetDayChange = false;
        IsDisableTutorial = false;
    }
}
