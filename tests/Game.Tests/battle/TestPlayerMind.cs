namespace Game.Tests.Battle;

/// <summary>
/// The test player's decisions, apart from its eyes and hands: what it does next from what a player sees on the
/// screen. The headless <see cref="TestPlayer"/> fills <see cref="Sight"/> from the scene and acts through the
/// headless host; the window playthrough fills it from the window's screen report and acts with real mouse and keys.
/// Plain data only, so both test projects share this one file.
/// </summary>
public sealed class TestPlayerMind
{
    /// <summary>An enemy in plain sight. <see cref="Id"/> is the caller's own handle for it; <see cref="ClearShot"/>:
    /// no hostage near the line of fire; <see cref="RocketClear"/>: no hostage within a rocket's blast of that line;
    /// <see cref="Near"/>: how many other enemies stand within a grenade's blast of it; <see cref="Hides"/>: how often
    /// it ducked out of sight just as the shot was lined up.</summary>
    public readonly record struct Seen(int Id, float Distance, bool FocusFire, bool Tagged, bool Heavy, bool ClearShot = true, bool RocketClear = true, int Near = 0, int Hides = 0);

    /// <summary>What the player sees and the HUD shows at one moment.</summary>
    public sealed class Sight
    {
        public float Hp = 1f;
        public int Magazine, Grenades, Rockets, Aids;
        public bool Crouched, Reloading, HasNextPoint, HasPrevPoint;
        /// <summary>The gun change is offered and the two guns taken into the battle are a rifle and a scoped rifle;
        /// which of them is in hand (the HUD's gun icon).</summary>
        public bool CanChangeGun, ScopeInHand;
        /// <summary>Enemies in plain sight.</summary>
        public readonly List<Seen> Enemies = new();
        /// <summary>Whether live enemies are left somewhere (in sight or not).</summary>
        public bool EnemiesLeft;
        /// <summary>The nearest enemy out of sight, when the player knows where it hides (null otherwise), and
        /// whether a hostage stands close to it.</summary>
        public float? HiddenDistance;
        public bool HiddenNearHostage;
        /// <summary>Whether a grenade can be thrown to land next to that hidden enemy (the cover in between lets a line through).</summary>
        public bool HiddenInReach = true;
        /// <summary>Whether a vehicle or boss has been seen and still stands: the rockets are kept for it.</summary>
        public bool HeavyKnown;
    }

    public enum Act { Wait, FirstAid, Crouch, Grenade, MoveNext, MovePrev, Aim, Rocket, Reload, Fire, ChangeGun }

    /// <summary>Beyond this many metres the scoped rifle is taken; the rifle again under it less a margin.</summary>
    public const float ScopeRange = 30f;

    /// <summary>How far a grenade is thrown at most, in metres.</summary>
    public const float GrenadeRange = 40f;

    /// <summary>How often an enemy may duck away from the sight before a grenade goes after it.</summary>
    public const int HidesBeforeGrenade = 3;

    public readonly record struct Choice(Act Act, int Target, string Why);

    float lastHp = 1f;
    int moveDirection = 1;
    int blindSteps;

    /// <summary>The next action. <see cref="Act.Aim"/> names in <see cref="Choice.Target"/> the <see cref="Seen.Id"/> to
    /// turn the view onto; once it is there, <see cref="Engage"/> says what to do at it.</summary>
    public Choice Decide(Sight s)
    {
        float hp = s.Hp;
        // Hit hard at once, or losing hit points fast once hurt.
        bool hitHard = lastHp - hp > 0.15f || (hp < 0.7f && lastHp - hp > 0.07f);
        lastHp = hp;

        if (hp < 1f / 3f && s.Aids > 0) return new Choice(Act.FirstAid, -1, "first aid");
        if (hitHard && !s.Crouched) return new Choice(Act.Crouch, -1, "crouch (hit hard)");

        var target = ChooseTarget(s);
        if (target == null)
        {
            blindSteps++;
            // Nobody in sight: lob a grenade over the cover at the nearest one, now and then, or change firing point.
            if (s.HiddenDistance is float d && !s.HiddenNearHostage && s.HiddenInReach && s.Grenades > 0 && blindSteps % 3 == 1 && d < GrenadeRange + 5f)
                return new Choice(Act.Grenade, -1, "grenade");
            if (!s.EnemiesLeft) return new Choice(Act.Wait, -1, "wait (no enemy)");
            // Down behind cover nothing shows over it: rise to look before going elsewhere.
            if (s.Crouched && !hitHard) return new Choice(Act.Crouch, -1, "stand up to look");
            // Watch the place where the nearest one hides for a while (it shows itself to shoot), then try elsewhere.
            if (s.HiddenDistance != null && blindSteps % 4 != 0) return new Choice(Act.Wait, -1, "watch");
            if (moveDirection > 0 && !s.HasNextPoint) moveDirection = -1;
            else if (moveDirection < 0 && !s.HasPrevPoint) moveDirection = 1;
            return moveDirection > 0 ? new Choice(Act.MoveNext, -1, "move right") : new Choice(Act.MovePrev, -1, "move left");
        }
        blindSteps = 0;
        return new Choice(Act.Aim, target.Value.Id, "aim");
    }

    /// <summary>With the view on the target chosen by <see cref="Decide"/>: a rocket at a vehicle or boss, the other gun
    /// when the target is too far for the rifle or too near for the scope, a reload on an empty magazine, else a burst
    /// of fire.</summary>
    public static Choice Engage(Sight s, Seen target)
    {
        // A rocket at a vehicle or boss, and at a marked VIP who must not get away.
        if (s.Rockets > 0 && (target.Heavy || target.Tagged) && !s.Crouched && target.RocketClear) return new Choice(Act.Rocket, target.Id, "rocket");
        // One that ducks whenever the sight is on it: a grenade behind its cover.
        if (s.Grenades > 0 && target.RocketClear && target.Hides >= HidesBeforeGrenade && target.Distance < GrenadeRange + 5f)
            return new Choice(Act.Grenade, target.Id, "grenade (it keeps hiding)");
        // No vehicle or boss to keep them for: a rocket at one that keeps hiding, once the grenades are gone.
        if (s.Rockets > 0 && !s.HeavyKnown && !s.Crouched && target.RocketClear && target.Hides >= HidesBeforeGrenade)
            return new Choice(Act.Rocket, target.Id, "rocket (it keeps hiding)");
        // A grenade where it does most: a vehicle or boss once the rockets are gone, or a group standing together.
        if (s.Grenades > 0 && target.RocketClear && target.Distance < GrenadeRange && (target.Heavy || target.Near >= 2))
            return new Choice(Act.Grenade, target.Id, "grenade at " + (target.Heavy ? "a heavy one" : "a group"));
        bool wrongGun = s.ScopeInHand ? target.Distance < ScopeRange - 8f : target.Distance > ScopeRange;
        if (s.CanChangeGun && wrongGun && !s.Crouched) return new Choice(Act.ChangeGun, target.Id, "change gun");
        if (s.Magazine == 0 && !s.Reloading) return new Choice(Act.Reload, target.Id, "reload");
        return new Choice(Act.Fire, target.Id, "fire");
    }

    /// <summary>After a burst: shot at while firing and already hurt, duck back into cover for a moment.</summary>
    public bool DuckAfterBurst(float hpBefore, float hpAfter, bool crouched) => hpAfter < hpBefore && hpAfter < 0.6f && !crouched;

    /// <summary>Tells the mind the hit points after an action that is meant to change them (first aid, a duck), so
    /// the next decision does not read the change as a hit.</summary>
    public void Saw(float hp) => lastHp = hp;

    /// <summary>The enemy to shoot: the focus-fire target, else one the HUD tags (a VIP who must not escape, a boss),
    /// else the nearest; all among those in plain sight that can be shot without endangering a hostage.</summary>
    static Seen? ChooseTarget(Sight s)
    {
        Seen? best = null;
        int bestRank = int.MaxValue;
        foreach (var e in s.Enemies)
        {
            if (!e.ClearShot) continue;
            int rank = e.FocusFire ? 0 : e.Tagged ? 1 : 2;
            if (rank < bestRank || (rank == bestRank && e.Distance < best.Value.Distance)) { best = e; bestRank = rank; }
        }
        return best;
    }
}
