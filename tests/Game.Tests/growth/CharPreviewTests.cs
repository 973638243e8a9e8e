/*
 * Exercises the model preview of the character screen through a full GrowthWorld, reaching the
 * screen by its real buttons. The tests change the archive, announce the change with
 * ChangeCharInfo, run frames, and then look at which model and weapon stand on the stage. They
 * cover building on show, dropping while hidden, rebuilding for another weapon or a mercenary, and
 * the stage camera's on and off state. The last test checks the weapon data that the preview's
 * animator controllers are named by.
 */
using Engine;
using Game;

namespace Game.Tests.Growth;

/// <summary>The character screen's 3D model: the role template holding its weapon, stripped of its battle parts and
/// drawn by the stage camera only while the screen is up.</summary>
public class CharPreviewTests
{
    /// <summary>
    /// Brings up a world with the character screen open; the caller disposes it. The tutorial key
    /// and level 30 are set before the click, so the screen opens on that state. Posters are closed
    /// last, after two frames in which they can appear.
    /// </summary>
    static GrowthWorld Open()
    {
        var g = new GrowthWorld();
        g.Archive.CurrentTutorialKey = new TutorialKey();
        g.Archive.RoleData.RoleLevel = 30;
        g.W.Click(g.Ui.GetComponent<PanelMain>().charInfoBtn);
        g.W.Host.RunFrames(2);
        g.ClosePosters();
        return g;
    }

    /// <summary>
    /// Works whether or not the screen is on show: one test below fetches the panel before opening
    /// it.
    /// </summary>
    static PanelCharInfo Char(GrowthWorld g) => g.Ui.GetComponent<PanelCharInfo>();

    /// <summary>
    /// Gives null when any link in the chain is missing, so a missing controller fails the
    /// comparison instead of throwing.
    /// </summary>
    static string ControllerOf(PanelCharInfo c) => c.PlayerAnimation?.runtimeAnimatorController?.ResourcePath;

    /// <summary>
    /// Looks at the model twice: right after opening for placement, names and controller, then a
    /// frame later for what must have been removed.
    /// </summary>
    [Fact]
    public void The_player_stands_at_the_anchor_with_the_main_hand_weapon_and_no_battle_parts()
    {
        using var log = new LogCapture();
        using var g = Open();
        var c = Char(g);
        var skin = g.Hub.GetDefaultPlayerSkinData();
        var main = g.Hub.GetMainWeaponArchive();
        var role = c.GoPlayerShow;
        Assert.NotNull(role);
        Assert.Equal(skin.ID, role.name);
        // The model is a sibling of the anchor, not its child: same parent and same world
        // position.
        Assert.Same(c.goCharBirthPoint.transform.parent, role.transform.parent);
        Assert.Equal(c.goCharBirthPoint.transform.position, role.transform.position);
        var gun = c.GoWeaponShow;
        Assert.NotNull(gun);
        // The player's weapon object is named by the archive's SeqID, so the name identifies the
        // owned copy and not just the weapon type.
        Assert.Equal(main.SeqID, gun.name);
        Assert.Same(c.WeaponHand, gun.transform.parent);
        Assert.True(gun.transform.IsChildOf(role.transform));
        var row = g.Hub.GetWeaponStarData(main.WeaponID).WeaponBaseData;
        // The weapon row holds one controller name per gender, and the skin's gender picks between
        // them: a female skin expects "Roles/" followed by AnimFemale.
        Assert.Equal("Roles/" + (skin.Gender == SkinGender.Female ? row.AnimFemale : row.AnimMale), ControllerOf(c));
        // the battle parts are gone once the frame ends
        g.W.Host.RunFrames(1);
        Assert.Null(role.GetComponent<RolePlayer>());
        Assert.Null(role.GetComponent<WeaponControlPlayer>());
        Assert.Null(role.GetComponent<NavMeshAgent>());
        Assert.Null(role.GetComponent<HpDamage>());
        Assert.Null(role.transform.Find("Shadow"));
        Assert.Null(gun.GetComponent<WeaponArmPlayer>());
        Assert.NotNull(role.transform.Find("Fbx_Char").GetComponent<Animator>());
        // Thirty more frames give anything left on the stripped model time to log an error. Errors
        // count if they say "threw" or name the stage object.
        g.W.Host.RunFrames(30);
        Assert.DoesNotContain(log.Errors, e => e.Contains("threw") || e.Contains(c.goCharBirthPoint.transform.parent.name));
    }

    /// <summary>
    /// Builds its own GrowthWorld instead of calling Open, because it needs to see the panel before
    /// its first showing.
    /// </summary>
    [Fact]
    public void The_model_is_built_when_the_screen_is_shown_and_a_change_while_it_is_hidden_only_drops_it()
    {
        using var g = new GrowthWorld();
        g.Archive.CurrentTutorialKey = new TutorialKey();
        g.Archive.RoleData.RoleLevel = 30;
        var c = Char(g);
        var stage = c.goCharBirthPoint.transform.parent;
        // Passing true includes inactive objects, so a model that was merely switched off would
        // still be counted.
        int Figures() => Engine.Object.FindObjectsOfType<Animator>(true).Count(x => x.transform.IsChildOf(stage));
        // the save was loaded and announced with the screen hidden: no model, but the tiles are filled
        Assert.False(c.goCharInfoRoot.activeInHierarchy);
        Assert.Null(c.GoPlayerShow);
        Assert.Equal(0, Figures());
        Assert.True(c.roleSelectBtns[0].IsEquiped);

        g.W.Click(g.Ui.GetComponent<PanelMain>().charInfoBtn);
        g.W.Host.RunFrames(2);
        g.ClosePosters();
        var shown = c.GoPlayerShow;
        Assert.NotNull(shown);
        Assert.NotNull(c.GoWeaponShow);
        Assert.Equal(1, Figures());

        // back to the hub, then a change of the main weapon: the hidden model goes, none is built
        c.OnBackBtnClick();
        g.W.Host.RunFrames(1);
        Assert.False(c.goCharInfoRoot.activeInHierarchy);
        // Puts the new rifle in the second slot and makes that the shown hand, then announces it
        // while the screen is hidden.
        var snipe = g.AddWeapon("2100805", 3);
        g.Archive.WeaponSeqID2 = snipe.SeqID;
        g.Archive.RoleData.ShowWeapon = 2;
        g.Hub.ChangeCharInfo();
        g.W.Host.RunFrames(1);
        Assert.True(shown.IsDestroyed);
        Assert.Null(c.GoPlayerShow);
        Assert.Equal(0, Figures());

        // the next showing builds the model as the save now says
        g.W.Click(g.Ui.GetComponent<PanelMain>().charInfoBtn);
        g.W.Host.RunFrames(2);
        Assert.NotNull(c.GoPlayerShow);
        // The name matches the rifle added while hidden, so the model is built from the archive at
        // showing time and the earlier change is not lost.
        Assert.Equal(snipe.SeqID, c.GoWeaponShow.name);
        Assert.Equal(1, Figures());
    }

    [Fact]
    public void Showing_the_second_hand_and_then_a_mercenary_rebuilds_the_model_from_its_templates()
    {
        using var log = new LogCapture();
        using var g = Open();
        var c = Char(g);
        var a = g.Archive;
        // a sniper rifle in the second hand, shown
        var snipe = g.AddWeapon("2100805", 3);
        a.WeaponSeqID2 = snipe.SeqID;
        a.RoleData.ShowWeapon = 2;
        // Keeps the old object so the test can tell a rebuild from an update in place.
        var before = c.GoPlayerShow;
        g.Hub.ChangeCharInfo();
        g.W.Host.RunFrames(1);
        Assert.True(before.IsDestroyed);
        Assert.Equal(snipe.SeqID, c.GoWeaponShow.name);
        Assert.EndsWith("Snipe_" + g.Hub.GetDefaultPlayerSkinData().Gender, ControllerOf(c));

        // a female mercenary with her own default weapon
        var rec = a.MercDatas[a.AddMerc("7700201", 1, 5)];
        // The mercenary goes into the first team slot before button 1 is clicked; button 0 belongs
        // to the player.
        a.MercSeqID1 = rec.SeqID;
        g.Hub.ChangeCharInfo();
        g.W.Click(c.roleSelectBtns[1].gameObject);
        g.W.Host.RunFrames(1);
        var merc = g.Hub.GetMercData(rec);
        Assert.Equal(SkinGender.Female, merc.Gender);
        // Naming differs from the player's: the model is MercID, an underscore and SeqID, and the
        // carried weapon is named by its WeaponID.
        Assert.Equal(rec.MercID + "_" + rec.SeqID, c.GoPlayerShow.name);
        var carried = rec.GetEquipedWeapon();
        Assert.Equal(carried.WeaponID, c.GoWeaponShow.name);
        Assert.Equal("Roles/" + carried.WeaponBaseData.AnimFemale, ControllerOf(c));
        Assert.Null(c.GoPlayerShow.GetComponent<RoleMerc>());
        // Exactly one active animator under the stage means the player's model has gone and did
        // not stay beside the mercenary's.
        Assert.Single(Engine.Object.FindObjectsOfType<Animator>(), x => x.transform.IsChildOf(c.goCharBirthPoint.transform.parent));
        g.W.Host.RunFrames(30);
        Assert.DoesNotContain(log.Errors, e => e.Contains("threw") || e.Contains(c.goCharBirthPoint.transform.parent.name));
    }

    /// <summary>
    /// Follows the picture along its whole path: camera enabled, camera drawing into the view's
    /// target, and that target present in the UI draw list.
    /// </summary>
    [Fact]
    public void The_stage_camera_draws_into_the_screen_only_while_the_screen_is_shown()
    {
        using var g = Open();
        var view = Engine.Object.FindObjectOfType<UIRenderView>(true);
        var cam = view.camera;
        Assert.True(cam.enabled);
        Assert.Same(view.target, cam.targetTexture);
        Assert.Contains(UISystem.Current.DrawList.Items.ToArray(),
            d => d.Kind == UIDrawKind.Texture && d.Texture is UIRenderTextureSource s && s.RenderTexture == view.target);
        // Leaving by the back button must switch the camera off within one frame.
        g.W.Click(Char(g).backBtn);
        g.W.Host.RunFrames(1);
        Assert.False(cam.enabled);
    }

    [Fact]
    public void Every_weapon_row_names_a_preview_controller_for_both_figures()
    {
        // The world is needed only for its loaded weapon table. The non-empty check stops the loop
        // from passing without testing a row, and the failure message names the prefab and the
        // controller path.
        using var g = new GrowthWorld();
        Assert.NotEmpty(g.Hub.WeaponDatas);
        foreach (var w in g.Hub.WeaponDatas.Values)
            foreach (var name in new[] { w.AnimMale, w.AnimFemale })
                Assert.True(Resources.TryLoad<AnimatorController>("Roles/" + name) != null, w.Prefab + ": Roles/" + name);
    }
}
