using System.Numerics;
using Jitter2;

namespace Velmar.Engine.Physics;

/// <summary>
/// The rigid-body world of one scene: bodies, colliders and joints of the scene's objects, the layer collision matrix,
/// per-pair collision ignores, the queries, and the contact, trigger and joint-break notifications. The engine steps it
/// once per fixed physics step after every component's physics-step handler, single-threaded and in deterministic
/// mode, so the same scene and input give the same poses bit for bit. Get it with <c>scene.Physics()</c>.
/// </summary>
/// <remarks>
/// Poses are synchronised both ways at once: writing a node's pose (or an ancestor's) teleports its body and collider
/// shapes before the next query or step, and writing a body's pose moves its node immediately. After each step the
/// bodies that moved write their poses to their nodes.
/// </remarks>
public sealed partial class PhysicsWorld : SceneSystem, IWorldRaycaster
{
    /// <summary>The smallest mass a body reports; lower values (0 included) are raised to this.</summary>
    public const float MinimumMass = 1e-7f;

    /// <summary>The smallest mass the solver works with, so that a near-massless body stays stable when jointed or pressed.</summary>
    public const float MinimumSimulatedMass = 1e-3f;

    private readonly World _world;
    private readonly uint[] _collisionMatrix = new uint[32];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<PhysicsJoint> _joints = [];

    /// <summary>Creates the world of <paramref name="scene"/> and registers it as the scene's ray service.</summary>
    public PhysicsWorld(Scene scene)
        : base(scene)
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = Jitter2.LinearMath.JVector.Zero,
            SubstepCount = 2,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.NarrowPhaseFilter = new ContactFilter(this);
        _world.PreSubStep += ApplyMaterials;
        _world.PostSubStep += AccumulateJointLoads;
        Array.Fill(_collisionMatrix, uint.MaxValue);
        scene.SetService<IWorldRaycaster>(this);
        scene.SetService(this);
        InitQueries();
    }

    /// <summary>World gravity in m/s², applied to every awake dynamic body whose gravity is on. Default (0, −9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers. Default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Substeps per step (1 or more). More substeps make joints and stacks stiffer at a proportional cost. Default 2.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Solver and relaxation iterations per substep. Default (8, 4).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Minimum relative surface speed (m/s) at which continuous detection looks ahead. Default 0.1.</summary>
    public float ContinuousSpeedThreshold
    {
        get => _world.CcdVelocityThreshold;
        set => _world.CcdVelocityThreshold = value;
    }

    /// <summary>Whether resting bodies may fall asleep. Default true.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Number of registered bodies.</summary>
    public int BodyCount => _bodies.Count;

    internal World Jitter => _world;

    /// <summary>Whether contacts and triggers may occur between layers <paramref name="a"/> and <paramref name="b"/> (symmetric).</summary>
    public bool GetLayerCollision(int a, int b) => (_collisionMatrix[CheckLayer(a)] & (1u << CheckLayer(b))) != 0;

    /// <summary>Lets layers <paramref name="a"/> and <paramref name="b"/> collide or not (symmetric). Scene set-up writes this; queries ignore it.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _collisionMatrix[a] |= 1u << b;
            _collisionMatrix[b] |= 1u << a;
        }
        else
        {
            _collisionMatrix[a] &= ~(1u << b);
            _collisionMatrix[b] &= ~(1u << a);
        }
    }

    /// <summary>Shortcut: layers <paramref name="a"/> and <paramref name="b"/> stop (or start again) colliding.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);

    /// <summary>The layers <paramref name="layer"/> may collide with: bit i is set when layer i collides with it.</summary>
    public LayerMask GetLayerCollisionMask(int layer) => new(_collisionMatrix[CheckLayer(layer)]);

    private static int CheckLayer(int layer) =>
        (uint)layer < 32 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
}
