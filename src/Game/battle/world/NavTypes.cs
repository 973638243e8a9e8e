using System.Globalization;
using Engine;

namespace Game;

/// <summary>Key of a path set. An enemy's key is its <see cref="RoundRoleType"/> + 2.</summary>
public enum PathSetType
{
    Identity = 0, ExplodeBody = 1, FixedBlock = 2, RoadBlock = 3, OilDrum = 4, Player = 5, Merc = 6,
    AllExcludePlayer = 7, Hostage = 8, AllEnemy = 9, EnemyVip = 10, EnemyBoss = 11, EnemyRifle = 12,
    EnemySnipe = 13, EnemyGrenade = 14, EnemyRpg = 15, EnemyTank = 16, EnemyHelicopter = 17, EnemyBox = 18,
}

/// <summary>How the points of a level's paths are authored: children "NavPoint1".. or linked points.</summary>
public enum PathVersions { PathVersion1 = 0, PathVersion2 = 1 }

public enum RolePoseSide { Left = 0, Right = 1 }
public enum RolePoseMove { Run = 0, Walk = 1 }
public enum RolePoseIdle { Stand = 0, Crouch = 1, PatrolLook = 2 }
public enum RolePoseAttack { Stand = 0, Crouch = 1 }
public enum CameraPoseType { None = 0, CameraPose1 = 1, CameraPose2 = 2, CameraPose3 = 3, CameraPose4 = 4 }

/// <summary>A pose of a path or a point.</summary>
public class NavPose
{
    public RolePoseSide rolePoseSide;
    public RolePoseMove rolePoseMove;
    public RolePoseIdle rolePoseIdle;
    public RolePoseAttack rolePoseAttack;

    public override string ToString() =>
        "rolePoseSide=" + rolePoseSide + " rolePoseIdle=" + rolePoseIdle + " rolePoseAttack=" + rolePoseAttack;
}

/// <summary>The nav-mesh agent's settings while walking toward a point.</summary>
public class NavSpeed
{
    public float speed = 4.5f;
    public float angularSpeed = 1000f;
    public float acceleration = 1000f;
    public float stoppingDistance = 0f;

    public NavSpeed Clone() => (NavSpeed)MemberwiseClone();

    public override string ToString() =>
        "speed=" + NavText.F(speed) + " angularSpeed=" + NavText.F(angularSpeed) +
        " acceleration=" + NavText.F(acceleration) + " stoppingDistance=" + NavText.F(stoppingDistance);
}

/// <summary>An attack rhythm: idle time before each round of attacks and the attacks per round.</summary>
public class NavAttackInfo
{
    public float attackInterval = 3f;
    public int attackTimes = 1;

    public override string ToString() => "attackInterval=" + NavText.F(attackInterval) + " attackTimes=" + attackTimes.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A close-up pose: where the enemy close-up camera stands and its field of view.</summary>
public class NavPoseCamera
{
    public CameraPoseType cameraPoseType;
    public Transform cameraTransform;
    public float cameraFov = 40f;

    public override string ToString() => "cameraPoseType=" + cameraPoseType + " cameraFov=" + NavText.F(cameraFov);
}

static class NavText
{
    public static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
