using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>
/// The saved-games layer under the cloud save. These bodies are a device without a saved-games service: nobody is
/// signed in and every operation fails, so no success is shown for something that did not happen.
/// </summary>
public class CloudArchiveBase
{
    public enum SaveOpCode { Invalid = 0, Save = 1, Load = 2, Delete = 3 }

    public SaveOpCode OpCode;
    public bool InitDone;
    public bool Authenticating;

    protected static GlobalCloudArchive Front => GlobalCloudArchive.Instance;

    /// <summary>Whether the game offers the cloud buttons at all.</summary>
    public virtual bool Available => false;

    public virtual void Setup()
    {
        Log.Info("加载云存档跨平台逻辑");
        OpCode = SaveOpCode.Invalid;
    }

    public virtual bool Authenticated => false;
    public virtual string GetPlatformId() => "";

    public virtual void Authenticate()
    {
        Log.Info("没有云存档服务！");
        Front?.ChangeUnknownError(1);
    }

    public virtual void ShowSelectUI()
    {
        Log.Info("没有云存档服务！");
        Front?.ChangeUnknownError(3);
    }
}

/// <summary>What the service knows of one saved game.</summary>
public sealed class SavedGameMeta
{
    public string FileName = "";
    public string Description = "";
    public DateTime LastModified;
    public long PlayedSeconds;
}

/// <summary>
/// The saved-games service stood in for by a folder (the cloud folder setting): every saved game is a data file
/// with a description file beside it. Signing in makes sure the folder exists and gives the player a stable id
/// kept in it. The selection picks a saved game by <see cref="Select"/>: by default the newest, or a new one when
/// saving into an empty folder; loading from an empty folder picks nothing.
/// </summary>
public class CloudArchiveFolder : CloudArchiveBase
{
    /// <summary>Saved-game names this layer reads or writes (and the player's id): a plain name, never a path.</summary>
    static bool IsPlainName(string name) => PlainName.Is(name, dashFirst: false);

    const string DataExt = ".save", MetaExt = ".meta.json", IdFile = "player.id";
    public const int MaxSaveBytes = 8 << 20;
    /// <summary>The most read of a player id and of a description file.</summary>
    public const int MaxIdBytes = 256, MaxMetaBytes = 64 << 10;

    readonly string folder;
    bool signedIn;
    string playerId = "";

    /// <summary>Chooses among the listed saved games (newest first): a file name, "" for a new one, null for none.</summary>
    public Func<IReadOnlyList<SavedGameMeta>, SaveOpCode, string> Select = DefaultSelect;

    /// <summary>Seconds the game has run since the last upload or download.</summary>
    float lastSyncAt;

    public CloudArchiveFolder(string folder) { this.folder = folder; }

    public string Folder => folder;
    public override bool Available => true;
    public override bool Authenticated => signedIn;
    public override string GetPlatformId() => signedIn ? playerId : "";

    public static string DefaultSelect(IReadOnlyList<SavedGameMeta> games, SaveOpCode op)
    {
        if (games.Count > 0) return games[0].FileName;
        return op == SaveOpCode.Load ? null : "";
    }

    public override void Authenticate()
    {
        if (signedIn) { Front?.ChangeAuthenticate(); return; }
        if (Authenticating) return;
        if (InitDone) Log.Info("防止反复初始化云存档服务.");
        InitDone = true;
        Authenticating = true;
        bool ok = TrySignIn();
        Authenticating = false;
        if (ok)
        {
            Log.Info("云存档账号登录成功!" + ServiceLog.Short(playerId));
            Front?.ChangeAuthenticate();
        }
        else
        {
            Log.Error("云存档账号登录失败!");
            Front?.ChangeUnknownError(1);
        }
    }

    bool TrySignIn()
    {
        try
        {
            Directory.CreateDirectory(folder);
            var idPath = Path.Combine(folder, IdFile);
            // The folder is not the game's: a link, a pipe, a device or an oversized file there is no id.
            var read = FileUtil.TryReadPlainFile(idPath, MaxIdBytes, out var bytes);
            var id = read == FileUtil.PlainRead.Ok ? Encoding.UTF8.GetString(bytes).Trim() : "";
            if (read is FileUtil.PlainRead.NotPlain or FileUtil.PlainRead.TooLarge) Log.Warning("云存档玩家编号文件无效，重新生成");
            if (!IsPlainName(id))
            {
                id = Guid.NewGuid().ToString("N");
                FileUtil.WriteAllTextAtomic(idPath, id);
            }
            playerId = id;
            signedIn = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("云存档目录不可用！" + ServiceLog.Clean(e.Message));
            return false;
        }
    }

    /// <summary>The saved games in the folder, newest first.</summary>
    public List<SavedGameMeta> List()
    {
        var list = new List<SavedGameMeta>();
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*" + DataExt))
            {
                var name = Path.GetFileName(path);
                name = name.Substring(0, name.Length - DataExt.Length);
                if (!IsPlainName(name) || IsLink(path)) continue;
                list.Add(ReadMeta(name));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("云存档列表读取失败！" + ServiceLog.Clean(e.Message));
        }
        list.Sort((a, b) => b.LastModified.CompareTo(a.LastModified));
        return list;
    }

    SavedGameMeta ReadMeta(string name)
    {
        var meta = new SavedGameMeta { FileName = name };
        try
        {
            var data = new FileInfo(Path.Combine(folder, name + DataExt));
            if (data.Exists) meta.LastModified = data.LastWriteTimeUtc;
            var metaPath = Path.Combine(folder, name + MetaExt);
            if (FileUtil.TryReadPlainFile(metaPath, MaxMetaBytes, out var bytes) == FileUtil.PlainRead.Ok && bytes.Length > 0
                && JsonNode.Parse(bytes) is JsonObject o)
            {
                meta.Description = TableCell.Text(o, "description");
                meta.PlayedSeconds = Math.Max(0, Num.ParseLong(TableCell.Text(o, "playedSeconds")));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("云存档描述读取失败！" + name);
        }
        return meta;
    }

    public override void ShowSelectUI()
    {
        if (OpCode == SaveOpCode.Invalid)
        {
            Log.Error("选择云存档 未知操作错误-");
            return;
        }
        if (!signedIn) { Front?.ChangeUnknownError(1); return; }
        var games = List();
        if (games.Count > 5) games.RemoveRange(5, games.Count - 5);
        var picked = Select(games, OpCode);
        if (picked == null || (picked == "" && OpCode == SaveOpCode.Load))
        {
            Log.Info("选择云存档结果失败");
            Front?.ChangeOpDone();
            return;
        }
        var pickedMeta = games.FirstOrDefault(g => g.FileName == picked);
        Log.Info("选择云存档 name=" + picked + " desc=" + ServiceLog.Clean(pickedMeta?.Description ?? "") + " time=" + (pickedMeta?.LastModified.ToString("u", CultureInfo.InvariantCulture) ?? ""));
        // The folder answers at once: the waiting text comes first, then the result.
        Front?.ChangeOpDoing();
        Open(picked);
    }

    /// <summary>A new saved game is named by the local time.</summary>
    public static string NewName(DateTime localNow) => localNow.ToString("yyyy-MM-dd_HH.mm.ss", CultureInfo.InvariantCulture);

    void Open(string name)
    {
        if (name == "") name = NewName(DataCenter.UtcNowSource().ToLocalTime());
        if (!IsPlainName(name))
        {
            Front?.ChangeUnknownError(OpCode == SaveOpCode.Delete ? 7 : 3);
            return;
        }
        if (!ResolveConflicts(name))
        {
            Front?.ChangeUnknownError(OpCode == SaveOpCode.Delete ? 7 : 3);
            return;
        }
        var meta = File.Exists(Path.Combine(folder, name + DataExt)) ? ReadMeta(name) : new SavedGameMeta { FileName = name };
        switch (OpCode)
        {
            case SaveOpCode.Save: Upload(meta); break;
            case SaveOpCode.Load: Download(meta); break;
            case SaveOpCode.Delete: Delete(meta); break;
            default:
                Log.Error("未知云存档操作！" + TableCell.Str((int)OpCode));
                Front?.ChangeUnknownError(2);
                break;
        }
    }

    static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>The bytes of a saved game when it is a plain file in the folder that reads as a save; null otherwise.</summary>
    byte[] ReadSave(string name, out string why)
    {
        var read = FileUtil.TryReadPlainFile(Path.Combine(folder, name + DataExt), MaxSaveBytes, out var bytes);
        why = read switch
        {
            FileUtil.PlainRead.Missing => "missing",
            FileUtil.PlainRead.NotPlain => "not a plain file",
            FileUtil.PlainRead.TooLarge => "too large",
            _ => bytes.Length == 0 ? "empty" : null,
        };
        if (why == null && !GlobalCloudArchive.IsReadableSave(Encoding.UTF8.GetString(bytes))) why = "does not read as a save";
        return why == null ? bytes : null;
    }

    /// <summary>
    /// The conflict rule of the service. Another device that shares the folder may leave a second version of a saved
    /// game beside it ("name~anything"); on opening, the version with the longest played time among those that read
    /// as a save becomes the saved game and the others are removed. A version that does not read as a save never
    /// wins and nothing is removed before the winner is in place; with no readable version everything stays.
    /// </summary>
    bool ResolveConflicts(string name)
    {
        try
        {
            var versions = Directory.EnumerateFiles(folder, name + "~*" + DataExt)
                .Select(p => Path.GetFileName(p)[..^DataExt.Length]).ToList();
            if (versions.Count == 0) return true;
            string best = null;
            byte[] bestBytes = null;
            SavedGameMeta bestMeta = null;
            foreach (var v in versions.Prepend(name))
            {
                var bytes = ReadSave(v, out var why);
                if (bytes == null)
                {
                    if (why != "missing") Log.Warning("云存档版本不可用，不参与冲突处理=" + ServiceLog.Clean(v) + " " + ServiceLog.Clean(why));
                    continue;
                }
                var meta = ReadMeta(v);
                if (bestMeta == null || meta.PlayedSeconds > bestMeta.PlayedSeconds) { best = v; bestBytes = bytes; bestMeta = meta; }
            }
            if (best == null)
            {
                Log.Warning("云存档冲突，没有可读的版本，全部保留=" + name);
                return true;
            }
            if (best != name)
            {
                Log.Info("云存档冲突，采用游戏时间最长的版本=" + ServiceLog.Clean(best));
                FileUtil.WriteAllBytesAtomic(Path.Combine(folder, name + DataExt), bestBytes);
                var metaObj = new JsonObject
                {
                    ["description"] = bestMeta.Description,
                    ["playedSeconds"] = bestMeta.PlayedSeconds.ToString(CultureInfo.InvariantCulture),
                };
                FileUtil.WriteAllTextAtomic(Path.Combine(folder, name + MetaExt), metaObj.ToJsonString());
            }
            // Removing a link removes the link only.
            foreach (var v in versions)
            {
                File.Delete(Path.Combine(folder, v + DataExt));
                File.Delete(Path.Combine(folder, v + MetaExt));
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("云存档打开失败！" + ServiceLog.Clean(e.Message));
            return false;
        }
    }

    /// <summary>Seconds since the last upload or download (or since the start), whole.</summary>
    long SecondsSinceSync() => (long)Math.Max(0, Time.realtimeSinceStartup - lastSyncAt);

    void Upload(SavedGameMeta meta)
    {
        // Only the save just written is uploaded: after a failed write the file on disk is an older state.
        if (!DataCenter.instance.SaveArchive())
        {
            Log.Error("本地存档写入失败，无法上传云存档！");
            Front?.ChangeUnknownError(4);
            return;
        }
        if (!DataArchiveLoader.ReadLocalArchive(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL, out var text) || text.Length == 0)
        {
            Log.Error("读取本地存档错误，无法上传云存档！");
            Front?.ChangeUnknownError(4);
            return;
        }
        long counted = SecondsSinceSync();
        long played = meta.PlayedSeconds + counted;
        var description = "Saved game at " + DataCenter.UtcNowSource().ToLocalTime().ToString(CultureInfo.InvariantCulture);
        try
        {
            FileUtil.WriteAllBytesAtomic(Path.Combine(folder, meta.FileName + DataExt), Encoding.UTF8.GetBytes(text));
            var metaObj = new JsonObject { ["description"] = description, ["playedSeconds"] = played.ToString(CultureInfo.InvariantCulture) };
            FileUtil.WriteAllTextAtomic(Path.Combine(folder, meta.FileName + MetaExt), metaObj.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("云存档上传失败！" + ServiceLog.Clean(e.Message));
            Front?.ChangeUnknownError(5);
            return;
        }
        // Only whole seconds were counted: the rest carries over to the next upload.
        lastSyncAt += counted;
        Front?.ChangeSave();
    }

    void Download(SavedGameMeta meta)
    {
        byte[] bytes;
        string why;
        try
        {
            // Only a plain file that deciphers and reads as a save is handed to the next start.
            bytes = ReadSave(meta.FileName, out why);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            bytes = null;
            why = e.Message;
        }
        if (bytes == null)
        {
            Log.Error("云存档读取失败，未采用！" + meta.FileName + " " + ServiceLog.Clean(why));
            Front?.ChangeUnknownError(6);
            return;
        }
        var text = Encoding.UTF8.GetString(bytes);
        if (!DataArchiveLoader.SaveLocalArchive(DataArchiveLoader.BIN_FILE_ARCHIVE_LOCAL_CLOUD, text, false))
        {
            Front?.ChangeUnknownError(6);
            return;
        }
        lastSyncAt = Time.realtimeSinceStartup;
        Front?.ChangeLoad();
    }

    void Delete(SavedGameMeta meta)
    {
        try
        {
            var data = Path.Combine(folder, meta.FileName + DataExt);
            if (!File.Exists(data)) throw new IOException("no such saved game");
            File.Delete(data);
            File.Delete(Path.Combine(folder, meta.FileName + MetaExt));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("云存档删除失败！" + ServiceLog.Clean(e.Message));
            Front?.ChangeUnknownError(7);
            return;
        }
        Front?.ChangeDelete();
    }
}

/// <summary>
/// The process-wide cloud-save front: owns the saved-games layer and relays its results to whoever started the
/// latest operation (each result delegate holds one handler, the last one assigned).
/// </summary>
public sealed class GlobalCloudArchive : SingletonBehaviour<GlobalCloudArchive>
{
    public delegate void ActionDelegate();
    public delegate void ActionErrorDelegate(int errorCode);

    public ActionDelegate OnAuthenticateDone;
    public ActionDelegate OnSaveDone;
    public ActionDelegate OnLoadDone;
    public ActionDelegate OnDeleteDone;
    public ActionDelegate OnOpDoing;
    public ActionDelegate OnOpDone;
    public ActionErrorDelegate OnUnknownError;

    public CloudArchiveBase CrossPlatformUtil { get; set; }

    protected override void OnInstanceAwake()
    {
        var folder = ServiceSettings.CloudFolder;
        CrossPlatformUtil = folder == "" ? new CloudArchiveBase() : new CloudArchiveFolder(folder);
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        CrossPlatformUtil.Setup();
    }

    /// <summary>Whether cloud saving is offered (the cloud folder setting is set).</summary>
    public static bool IsAvailable => Instance != null && Instance.CrossPlatformUtil != null && Instance.CrossPlatformUtil.Available;

    public CloudArchiveBase.SaveOpCode OpCode { get => CrossPlatformUtil.OpCode; set => CrossPlatformUtil.OpCode = value; }
    public bool Authenticated => CrossPlatformUtil.Authenticated;
    public string GetPlatformId() => CrossPlatformUtil.GetPlatformId();
    public void Authenticate() => CrossPlatformUtil.Authenticate();
    public void ShowSelectUI() => CrossPlatformUtil.ShowSelectUI();

    public void ChangeAuthenticate() => OnAuthenticateDone?.Invoke();
    public void ChangeSave() => OnSaveDone?.Invoke();
    public void ChangeLoad() => OnLoadDone?.Invoke();
    public void ChangeDelete() => OnDeleteDone?.Invoke();
    public void ChangeOpDoing() => OnOpDoing?.Invoke();
    public void ChangeOpDone() => OnOpDone?.Invoke();
    public void ChangeUnknownError(int errorCode) => OnUnknownError?.Invoke(errorCode);

    /// <summary>Whether a stored save text deciphers and reads as a save document.</summary>
    public static bool IsReadableSave(string text)
        => DataEncrypt.instance.TryDecryptData(text, out var plain, out _) && ArchiveJson.TryParse(plain) is JsonObject;
}
