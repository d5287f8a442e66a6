/*
 * Makes the station's sounds, shard and blast effects, the pistol's target and the explosion stand
 * from code. BuildEffects bundles three effect templates that the prop builders store in their
 * Smash and Grenade components, so it has to run before them. BuildRange and BuildExplosionStand
 * place parts under the frame's root and write what they made into the SmashStation they are
 * given. Pressing the stand's button sets off both the explosion source and its blast effect,
 * while respawners look after the blocks around it. A Palette handed from builder to builder
 * carries the shared materials.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Feedback;

namespace Velmar.Demo.Smashing;

/// <summary>The station's effects and sounds, the pistol's range and the explosion stand.</summary>
public static partial class SmashStations
{
    /// <summary>
    /// The clips are made once, when the class is initialized, and shared by the props that play
    /// them. They read no other static field; keep it so, because C# does not define the order of
    /// static initializers between the source files of a partial class.
    /// </summary>
    private static readonly AudioClip ShatterClip = Synth.Mix("Vase Shatter",
        Synth.Noise("Shatter Noise", 0.3f, 0.5f, smoothing: 0.1f, seed: 11),
        Synth.Tone("Shatter Ring", 2600f, 0.25f, Waveform.Sine, 0.18f, Envelope.Pluck, endFrequency: 1900f));

    private static readonly AudioClip CrackClip = Synth.Mix("Cube Crack",
        Synth.Noise("Crack Noise", 0.2f, 0.5f, smoothing: 0.5f, seed: 12),
        Synth.Tone("Crack Knock", 320f, 0.15f, Waveform.Triangle, 0.3f, Envelope.Pluck, endFrequency: 180f));

    private static readonly AudioClip ShotClip = Synth.Mix("Pistol Shot",
        Synth.Noise("Shot Crack", 0.14f, 0.7f, smoothing: 0.3f, seed: 13),
        Synth.Tone("Shot Thump", 180f, 0.12f, Waveform.Sine, 0.4f, Envelope.Pluck, endFrequency: 60f));

    /// <summary>
    /// The low end of the set: a tone sliding from 90 down to 35 under noise smoothed at 0.93,
    /// where the vase's noise has 0.1.
    /// </summary>
    private static readonly AudioClip BoomClip = Synth.Mix("Grenade Boom",
        Synth.Noise("Boom Rumble", 0.9f, 0.8f, smoothing: 0.93f, seed: 14),
        Synth.Tone("Boom Drop", 90f, 0.7f, Waveform.Sine, 0.5f, Envelope.Pluck, endFrequency: 35f));

    private static readonly AudioClip PuffClip = Synth.Noise("Blast Puff", 0.5f, 0.6f, smoothing: 0.85f, seed: 15);

    /// <summary>
    /// The arguments are positional and the first two have the same type, so swapping them would
    /// still compile and give vases the cube's shards.
    /// </summary>
    private static Effects BuildEffects(Scene scene, Palette look) =>
        new(Shards(scene, "Vase Shards", look.Vase.Color, 36), Shards(scene, "Cube Shards", look.Cube.Color, 24), GrenadeBlast(scene));

    /// <summary>
    /// Builds an effect template for Smash.effect. Smash instantiates it at the grabbable's pose,
    /// detaches the copy and plays it, so the shards outlive a vase destroyed in the same call.
    /// </summary>
    private static ParticleSystem Shards(Scene scene, string name, Color color, int count)
    {
        // A one-shot burst that removes its copy when the last shard has fallen.
        var template = scene.CreateTemplate(name);
        var ps = template.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.EmissionRate = 0f;
        // With an emission rate of 0 this burst at time 0 is the sole source of particles, and
        // MaxParticles equals its count so that none is cut off. Raise both together.
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.MaxParticles = count;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.04f;
        ps.StartSpeed = new FloatRange(0.8f, 2.2f);
        ps.StartLifetime = new FloatRange(0.4f, 0.9f);
        ps.StartSize = new FloatRange(0.015f, 0.035f);
        ps.StartColor = color;
        ps.StartColorAlt = color * 0.7f;
        ps.GravityModifier = 1f;
        // World space leaves flying shards independent of the emitter's transform. It also matches
        // the world-frame body velocity that Smash adds after starting the effect.
        ps.SimulationSpace = ParticleSpace.World;
        ps.Blend = BlendMode.Transparent;
        // This relies on Smash.createNewEffect staying true, as it does for the vase and the cube:
        // with it false, Smash would play the shared template itself and this action would then
        // destroy it.
        ps.StopAction = ParticleStopAction.Destroy;
        return ps;
    }

    /// <summary>
    /// Builds the grenade's explosion as a root with fire particles, plus child objects for smoke
    /// and light. BlastEffect on the root drives the flash and the clip and ends the copy, so no
    /// particle system here needs a stop action.
    /// </summary>
    private static SceneObject GrenadeBlast(Scene scene)
    {
        var template = scene.CreateTemplate("Grenade Blast");
        var fire = template.AddComponent<ParticleSystem>();
        Burst(fire, 70, new FloatRange(2f, 5f), new FloatRange(0.2f, 0.5f), new FloatRange(0.08f, 0.2f));
        fire.StartColor = new Color(1f, 0.8f, 0.35f);
        fire.StartColorAlt = new Color(1f, 0.4f, 0.1f);
        // The gradient starts at white, which leaves the start colour as it is, and ends at alpha
        // 0, so particles fade out instead of vanishing.
        fire.ColorOverLifetime = Gradient.Between(Color.White, new Color(0.8f, 0.2f, 0.05f, 0f));
        fire.Blend = BlendMode.Additive;

        var smokeObject = scene.CreateObject("Blast Smoke", template.Transform);
        var smoke = smokeObject.AddComponent<ParticleSystem>();
        Burst(smoke, 24, new FloatRange(0.3f, 1.1f), new FloatRange(0.9f, 1.5f), new FloatRange(0.25f, 0.45f));
        smoke.StartColor = new Color(0.35f, 0.33f, 0.3f, 0.7f);
        smoke.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
        // Negative gravity lets the smoke drift upwards slowly.
        smoke.GravityModifier = -0.05f;
        smoke.Blend = BlendMode.Transparent;

        var glow = scene.CreateObject("Blast Light", template.Transform);
        var light = glow.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.6f, 0.25f);
        light.Range = 6f;
        var blast = template.AddComponent<BlastEffect>();
        blast.destroyWhenDone = true;
        // Has to outlast the longest particle, since the whole object goes at the end: smoke is
        // emitted at time 0 and lives up to 1.5 seconds, which leaves 0.1 to spare.
        blast.lifetime = 1.6f;
        blast.clip = BoomClip;
        blast.flash = light;
        blast.peakIntensity = 6f;
        blast.fadeTime = 0.45f;
        return template;
    }

    /// <summary>
    /// Common settings for a single burst of count particles. Colours, blend and gravity are left
    /// to the caller, and so is the stop action: the stand's puff shares its object with the
    /// explosion source and must survive to be played again.
    /// </summary>
    private static void Burst(ParticleSystem ps, int count, FloatRange speed, FloatRange lifetime, FloatRange size)
    {
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.MaxParticles = count;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.StartSpeed = speed;
        ps.StartLifetime = lifetime;
        ps.StartSize = size;
        ps.SimulationSpace = ParticleSpace.World;
    }

    /// <summary>
    /// Builds the target from fixed posts and a bar, with a hinged plate between them. Its x of 0.7
    /// repeats the pistol's home x in BuildTableProps; change one and the pistol no longer points
    /// at the plate.
    /// </summary>
    private static void BuildRange(Scene scene, Frame frame, SmashStation station, Palette look)
    {
        // A frame at the far end of the range, in line with the pistol, and a plate that swings on a hinge when hit.
        const float x = 0.7f;
        const float z = 2.4f;
        const float bar = 1.42f;
        foreach (var dx in (float[])[-0.3f, 0.3f])
        {
            // Centred at half its height, a post reaches from the floor of the frame to the
            // underside of the bar at 1.42.
            Solid(scene, "Target Post", frame, new Vector3(x + dx, bar * 0.5f, z), new Vector3(0.04f, bar, 0.04f), look.TableDark);
        }

        Solid(scene, "Target Bar", frame, new Vector3(x, bar + 0.02f, z), new Vector3(0.64f, 0.04f, 0.04f), look.TableDark);
        var plate = scene.CreateObject("Target Plate", frame.Root);
        // The plate's centre is at 1.42 - 0.22 = 1.20 and its top edge at 1.37, which leaves 0.05
        // below the bar to swing in.
        plate.Transform.LocalPosition = new Vector3(x, bar - 0.22f, z);
        ScenePrimitives.AddMesh(plate, MeshPrimitives.Box(new Vector3(0.34f, 0.34f, 0.02f)), look.Target);
        // The plate's near face is at z -0.01. The bull spans -0.014 to -0.010, so it lies on that
        // face, towards the pistol, without being buried in it.
        Drawn(scene, "Target Bull", plate.Transform, new Vector3(0f, 0f, -0.012f), new Vector3(0.1f, 0.1f, 0.004f), look.TargetBull);
        plate.AddComponent<BoxCollider>().Size = new Vector3(0.34f, 0.34f, 0.02f);
        var body = plate.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.AngularDrag = 0.6f;
        var hinge = plate.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitX;
        // Measured from the plate's centre, so the axis runs at 1.20 + 0.2 = 1.40, above the
        // plate's top edge and just under the bar. The plate therefore hangs and swings like a
        // sign.
        hinge.Anchor = new Vector3(0f, 0.2f, 0f);
        station.Target = body;
    }

    /// <summary>
    /// Builds the stand, the source with its light and puff, the button and the ring of blocks.
    /// Heights derive from SourceLocal, so moving that point up or down carries the stand's top,
    /// button, blocks and label along.
    /// </summary>
    private static void BuildExplosionStand(Scene scene, Frame frame, SmashStation station, Palette look)
    {
        var top = SourceLocal.Y - 0.01f;
        Solid(scene, "Blast Stand", frame, new Vector3(SourceLocal.X, top * 0.5f, 0.5f), new Vector3(0.6f, top, 0.5f), look.Stand);
        Drawn(scene, "Blast Mark", frame.Root, SourceLocal, new Vector3(0.12f, 0.004f, 0.12f), look.BlastMark);

        var sourceObject = scene.CreateObject("Explosion Source", frame.Root);
        sourceObject.Transform.LocalPosition = SourceLocal + new Vector3(0f, 0.03f, 0f);
        var source = sourceObject.AddComponent<ExplosionSource>();
        source.radius = 0.7f;
        source.force = 90f;
        var puff = sourceObject.AddComponent<ParticleSystem>();
        Burst(puff, 40, new FloatRange(0.8f, 2.2f), new FloatRange(0.3f, 0.7f), new FloatRange(0.05f, 0.14f));
        // Together with playOnEnable = false and a light intensity of 0 below, this keeps the
        // stand quiet and dark until the button is pressed.
        puff.PlayOnAwake = false;
        puff.StartColor = new Color(0.6f, 0.85f, 1f);
        puff.StartColorAlt = new Color(1f, 1f, 1f);
        puff.ColorOverLifetime = Gradient.Between(Color.White, new Color(0.3f, 0.5f, 1f, 0f));
        var glow = scene.CreateObject("Blast Source Light", sourceObject.Transform);
        var light = glow.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(0.6f, 0.8f, 1f);
        light.Range = 3f;
        light.Intensity = 0f;
        var blast = sourceObject.AddComponent<BlastEffect>();
        blast.playOnEnable = false;
        blast.clip = PuffClip;
        blast.flash = light;
        blast.peakIntensity = 3f;
        blast.fadeTime = 0.3f;
        blast.lifetime = 0.3f;
        station.Source = source;
        station.Blast = blast;

        // Assigned before the listeners are added, because station.Button is null until then.
        station.Button = BuildButton(scene, frame, look, new Vector3(SourceLocal.X, top, 0.31f));
        // Two separate listeners: Explode acts on the physics source, Play on what is seen and
        // heard. Dropping either leaves a blast without its other half.
        station.Button.OnPressed.AddPersistentListener(source.Explode);
        station.Button.OnPressed.AddPersistentListener(blast.Play);

        var block = BlockTemplate(scene, look);
        var blocks = new PropRespawner[BlockCount];
        for (var i = 0; i < BlockCount; i++)
        {
            // Spreads the blocks evenly over a full turn, shifted by half a step so that none sits
            // exactly on the +X axis. With a count of 4, for example, the angles would be 45, 135,
            // 225 and 315 degrees.
            var angle = (i + 0.5f) * MathF.PI * 2f / BlockCount;
            // The ring's 0.17 lies well inside the source's radius of 0.7. The 0.04 is half a
            // block's edge, so the undersides start level with SourceLocal.Y, 0.01 above the
            // stand's top.
            var at = SourceLocal + new Vector3(MathF.Cos(angle) * 0.17f, 0.04f, MathF.Sin(angle) * 0.17f);
            blocks[i] = Keep(scene, frame, block, at, Quaternion.Identity, 1f, returnDistance: 0.12f, returnTime: 3f);
        }

        station.Blocks = blocks;
        Label(scene, frame, new Vector3(SourceLocal.X, top + 0.1f, 0.27f), "blast");
    }

    /// <summary>
    /// Builds the button with its base at the given point: the housing is 0.04 high and centred
    /// 0.02 above it. The touch component has to exist before the button that refers to it.
    /// </summary>
    private static HandTouchButton BuildButton(Scene scene, Frame frame, Palette look, Vector3 at)
    {
        // The touched housing stays put; only the cap moves, so pressing never ends the touch by itself.
        var housing = Solid(scene, "Blast Button", frame, at + new Vector3(0f, 0.02f, 0f), new Vector3(0.1f, 0.04f, 0.1f), look.TableDark);
        var touch = housing.AddComponent<HandTouchEvent>();
        // The cap gets a material of its own, so that recolouring it does not touch the palette's
        // ButtonOff.
        var cap = ScenePrimitives.Part(scene, "Blast Button Cap", housing.Transform, MeshPrimitives.Box(new Vector3(0.07f, 0.025f, 0.07f)),
            new Material("Blast Button Cap", look.ButtonOff.Color), new Vector3(0f, 0.032f, 0f), Vector3.One, Quaternion.Identity);
        var button = housing.AddComponent<HandTouchButton>();
        button.touchEvent = touch;
        button.button = cap;
        button.toggle = false;
        // At rest the cap's top is 0.0445 above the housing's centre; pressed it is at 0.0295,
        // still clear of the housing's top at 0.02.
        button.pressOffset = new Vector3(0f, -0.015f, 0f);
        // Equal to the cap's starting colour, so the first release brings back the look it was
        // built with.
        button.unpressColor = look.ButtonOff.Color;
        button.pressColor = new Color(1f, 0.75f, 0.2f);
        return button;
    }

    /// <summary>
    /// One template serves the whole ring. Mesh and collider use the same 0.08 edge, which the
    /// placement height in BuildExplosionStand also depends on.
    /// </summary>
    private static SceneObject BlockTemplate(Scene scene, Palette look)
    {
        var block = Template(scene, "Blast Block", 0.15f, out _);
        ScenePrimitives.AddMesh(block, MeshPrimitives.Box(new Vector3(0.08f)), look.Block);
        block.AddComponent<BoxCollider>().Size = new Vector3(0.08f);
        block.AddComponent<Velmar.Interaction.Core.Grabbable>();
        return block;
    }

    private static void Label(Scene scene, Frame frame, Vector3 local, string text)
    {
        var label = scene.CreateObject("Label " + text, frame.Root);
        label.Transform.LocalPosition = local;
        var display = label.AddComponent<TextDisplay>();
        display.Text = text;
        display.FontSize = 4f;
        display.FaceCamera = true;
        display.Color = DemoParts.SignText;
    }

    /// <summary>
    /// Each property is initialized once per Palette, so parts built with the same instance refer
    /// to the same Material. BuildEffects also reads the vase and cube colours here, which keeps
    /// shards matching the object they came from.
    /// </summary>
    private sealed class Palette
    {
        public Material Table { get; } = new("Smash Table", new Color(0.55f, 0.4f, 0.26f));

        public Material TableDark { get; } = new("Smash Table Dark", new Color(0.25f, 0.22f, 0.2f));

        public Material Stand { get; } = new("Blast Stand", new Color(0.3f, 0.32f, 0.36f));

        public Material BlastMark { get; } = Material.UnlitColor("Blast Mark", new Color(0.3f, 0.6f, 1f));

        public Material ButtonOff { get; } = new("Blast Button", new Color(0.85f, 0.15f, 0.12f));

        public Material Wood { get; } = new("Bat Wood", new Color(0.78f, 0.6f, 0.38f));

        public Material Glove { get; } = new("Glove", new Color(0.8f, 0.1f, 0.1f));

        public Material GloveCuff { get; } = new("Glove Cuff", new Color(0.95f, 0.95f, 0.92f));

        public Material Grenade { get; } = new("Grenade", new Color(0.3f, 0.38f, 0.22f));

        public Material Pin { get; } = new("Grenade Pin", new Color(0.85f, 0.8f, 0.3f));

        public Material Metal { get; } = new("Metal", new Color(0.65f, 0.67f, 0.7f));

        public Material Gun { get; } = new("Pistol", new Color(0.16f, 0.16f, 0.18f));

        public Material GunLight { get; } = new("Pistol Slide", new Color(0.4f, 0.42f, 0.45f));

        public Material Tracer { get; } = Material.UnlitColor("Shot Tracer", new Color(1f, 0.9f, 0.45f), BlendMode.Additive);

        public Material Cube { get; } = new("Breakable Cube", new Color(0.35f, 0.6f, 0.95f));

        public Material Vase { get; } = new("Vase", new Color(0.85f, 0.55f, 0.35f));

        public Material VaseNeck { get; } = new("Vase Neck", new Color(0.95f, 0.9f, 0.8f));

        public Material Target { get; } = new("Target", new Color(0.92f, 0.92f, 0.88f));

        public Material TargetBull { get; } = Material.UnlitColor("Target Bull", new Color(0.9f, 0.15f, 0.1f));

        public Material Block { get; } = new("Blast Block", new Color(0.95f, 0.75f, 0.25f));
    }
}
