using System.Numerics;
using Velmar.Arena.Content;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Arena;

public static partial class ArenaScene
{
    /// <summary>
    /// Distance from the head follower's centre below which a released cigarette sticks at the mouth, as a multiple of
    /// the follower's sphere radius: 2 × 0.15 m, a hand brought to the lower face.
    /// </summary>
    public const float CigaretteSnapThreshold = 2f;

    /// <summary>
    /// Height of the mouth above the head follower's centre, metres: the follower sits on the head camera (the eyes), so
    /// the mouth is 10 cm below it.
    /// </summary>
    public const float MouthOffset = -0.1f;

    /// <summary>
    /// Builds the usable items as templates of <paramref name="scene"/>: a lighter, a cigarette, a molotov bottle and
    /// the fire it bursts into, and a crate; each item is a <see cref="Grabbable"/> on the "Grabbable" layer whose grab
    /// and release lists are bound to its item components as the game expects them (the lighter's flame on grab and off
    /// on release; the cigarette attaching at the mouth on release, coming off on grab, and slowing the game while
    /// attached). The scene must name the "Grabbable" layer (<see cref="ArenaLayers.Apply"/> does).
    /// </summary>
    public static ArenaItemTemplates BuildItemTemplates(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var look = new ItemPalette();
        var fire = BuildFireTemplate(scene, look);
        var items = new ArenaItemTemplates(
            BuildLighterTemplate(scene, look), BuildCigaretteTemplate(scene, look), BuildMolotovTemplate(scene, look, fire), fire,
            BuildCrateTemplate(scene, look));
        ForEachItemBody(items);
        return items;
    }

    private static SceneObject BuildLighterTemplate(Scene scene, ItemPalette look)
    {
        var size = new Vector3(0.035f, 0.075f, 0.022f);
        var lighter = ItemRoot(scene, "Lighter");
        ScenePrimitives.AddBox(lighter, size, look.LighterBody, mass: 0.1f);
        ScenePrimitives.Part(scene, "Cap", lighter.Transform, MeshPrimitives.Box(new Vector3(0.036f, 0.018f, 0.023f)), look.Metal,
            new Vector3(0f, size.Y * 0.5f + 0.009f, 0f), Vector3.One, Quaternion.Identity);

        // The flame: particles rising from the cap, a small light, and the trigger that lights what it touches. Off until
        // the lighter is held.
        var flameNode = scene.CreateObject("Flame", lighter.Transform);
        flameNode.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f + 0.035f, 0f);
        var flame = Plume(
            flameNode,
            70f,
            new FloatRange(0.01f, 0.04f),
            new FloatRange(0.15f, 0.3f),
            new FloatRange(0.025f, 0.045f),
            new Color(1f, 0.85f, 0.35f),
            Gradient.Between(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.3f, 0.05f, 0f)),
            Curve.Linear(0f, 1f, 1f, 0.3f),
            0.25f);
        var trigger = flameNode.AddComponent<SphereCollider>();
        trigger.Radius = 0.05f;
        trigger.IsTrigger = true;
        trigger.Enabled = false;
        flameNode.AddComponent<LightItem>();
        var light = flameNode.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.65f, 0.3f);
        light.Range = 1.5f;
        light.Enabled = false;
        var glow = flameNode.AddComponent<FlameLight>();
        glow.intensity = 0.9f;
        glow.flame = flame;
        flameNode.AddComponent<AudioSource>();
        var ignite = flameNode.AddComponent<EffectCue>();
        ignite.clip = ArenaSounds.Ignite;
        ignite.volume = 0.6f;

        var grabbable = lighter.AddComponent<Grabbable>();
        // Held in the fist by its lower body, the cap and the flame standing out of the hand's side.
        HandPoseRecipe.Palm(at: new Vector3(0f, -0.012f, -0.03f), facing: Vector3.UnitZ, fingers: Vector3.UnitX).Fitted().AddTo(lighter);
        var component = lighter.AddComponent<Lighter>();
        component.fire = flame;
        grabbable.onGrab.AddPersistentListener(component.OnGrab);
        grabbable.onGrab.AddPersistentListener(ignite.Play);
        grabbable.onRelease.AddPersistentListener(component.OnRelease);
        return lighter;
    }

    private static SceneObject BuildCigaretteTemplate(Scene scene, ItemPalette look)
    {
        const float length = 0.09f;
        const float radius = 0.0075f;
        // Lies along local X. The collider is fatter than the paper: the palm's rays must find it, and it must not
        // slip through a hand's fingers.
        var cigarette = ItemRoot(scene, "Cigarette");
        cigarette.Tag = ArenaVocabulary.LightableTag;
        var along = Quaternion.FromEuler(0f, 0f, 90f);
        ScenePrimitives.Part(scene, "Paper", cigarette.Transform, MeshPrimitives.Cylinder(radius, length * 0.7f, 10), look.Paper,
            new Vector3(length * 0.15f, 0f, 0f), Vector3.One, along);
        ScenePrimitives.Part(scene, "Filter", cigarette.Transform, MeshPrimitives.Cylinder(radius, length * 0.3f, 10), look.Filter,
            new Vector3(-length * 0.35f, 0f, 0f), Vector3.One, along);
        // Square in section: a round stick rolls off the table at the slightest touch.
        ScenePrimitives.AddBox(cigarette, new Vector3(length + 0.01f, 0.022f, 0.022f), mass: 0.05f);
        cigarette.GetComponent<RigidBody>()!.AngularDrag = 2f;

        // The glow at the burning end: an ember and a thread of smoke, shown once lit.
        var tip = scene.CreateObject("Glow", cigarette.Transform);
        tip.Transform.LocalPosition = new Vector3(length * 0.5f + 0.002f, 0f, 0f);
        tip.SetActive(false);
        ScenePrimitives.Part(scene, "Ember", tip.Transform, MeshPrimitives.Sphere(radius * 1.05f, 10, 6), look.Ember,
            Vector3.Zero, Vector3.One, Quaternion.Identity);
        var smoke = Plume(
            tip,
            14f,
            new FloatRange(0.01f, 0.03f),
            new FloatRange(1.2f, 2f),
            new FloatRange(0.012f, 0.02f),
            new Color(1f, 0.5f, 0.2f, 0.9f),
            new Gradient(
                [new GradientColorKey(new Color(1f, 0.55f, 0.2f), 0f), new GradientColorKey(new Color(0.75f, 0.75f, 0.78f), 0.15f)],
                [new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0.45f, 0.3f), new GradientAlphaKey(0f, 1f)]),
            Curve.Linear(0f, 0.6f, 1f, 4f),
            0.12f);
        smoke.Blend = BlendMode.Transparent;

        var burn = cigarette.AddComponent<CigaretteBurn>();
        burn.paper = cigarette.Transform.Children[0];
        burn.glow = tip.Transform;

        var grabbable = cigarette.AddComponent<Grabbable>();
        var attachable = cigarette.AddComponent<Attachable>();
        attachable.snapThreshold = CigaretteSnapThreshold;
        attachable.offset = MouthOffset;
        var effect = cigarette.AddComponent<CigaretteEffect>();
        grabbable.onGrab.AddPersistentListener(attachable.OnGrab);
        grabbable.onRelease.AddPersistentListener(attachable.OnRelease);
        attachable.OnAttach.AddPersistentListener(effect.OnAttach);
        attachable.OnDetach.AddPersistentListener(effect.OnDetach);
        return cigarette;
    }

    private static SceneObject BuildMolotovTemplate(Scene scene, ItemPalette look, SceneObject fire)
    {
        const float radius = 0.04f;
        const float height = 0.2f;
        var bottle = ItemRoot(scene, "Molotov");
        ScenePrimitives.AddMesh(bottle, MeshPrimitives.Cylinder(radius, height, 16), look.Glass);
        var hull = MeshPrimitives.Cylinder(radius, height, 12);
        var collider = bottle.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SetMesh(hull.Vertices, hull.Triangles);
        var body = bottle.AddComponent<RigidBody>();
        body.Mass = 0.6f;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        ScenePrimitives.Part(scene, "Neck", bottle.Transform, MeshPrimitives.Cylinder(0.016f, 0.07f, 12), look.Glass,
            new Vector3(0f, height * 0.5f + 0.035f, 0f), Vector3.One, Quaternion.Identity);

        // The wick: a rag in the neck, the "Lightable" part. Its flame is the bottle's only particle system.
        var wick = ScenePrimitives.Part(scene, "Wick", bottle.Transform, MeshPrimitives.Cylinder(0.012f, 0.05f, 8), look.Rag,
            new Vector3(0f, height * 0.5f + 0.085f, 0f), Vector3.One, Quaternion.Identity);
        wick.Tag = ArenaVocabulary.LightableTag;
        wick.Layer = ArenaLayers.Grabbable;
        wick.AddComponent<BoxCollider>().Size = new Vector3(0.03f, 0.05f, 0.03f);
        var burning = scene.CreateObject("Wick Flame", wick.Transform);
        burning.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        burning.SetActive(false);
        var flame = Plume(
            burning,
            60f,
            new FloatRange(0.02f, 0.06f),
            new FloatRange(0.2f, 0.4f),
            new FloatRange(0.025f, 0.045f),
            new Color(1f, 0.75f, 0.3f),
            Gradient.Between(new Color(1f, 0.85f, 0.4f), new Color(0.9f, 0.2f, 0.05f, 0f)),
            Curve.Linear(0f, 1f, 1f, 0.4f),
            0.35f);
        var light = burning.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.6f, 0.25f);
        light.Range = 2f;
        burning.AddComponent<FlameLight>().intensity = 1f;

        bottle.AddComponent<Grabbable>();
        // Held round its body with the neck and wick out of the hand's thumb side, where the other hand's flame comes.
        HandPoseRecipe.Palm(at: new Vector3(0f, -0.02f, -(radius + 0.012f)), facing: Vector3.UnitZ, fingers: Vector3.UnitX).Fitted().AddTo(bottle);
        bottle.AddComponent<MolotovEffect>().fire = fire;
        return bottle;
    }

    private static SceneObject BuildFireTemplate(Scene scene, ItemPalette look)
    {
        const float duration = 6f;
        var fire = scene.CreateTemplate("Molotov Fire");
        fire.Layer = ArenaLayers.Fire;
        fire.AddComponent<MolotovFire>();
        var light = fire.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.55f, 0.2f);
        light.Range = 7f;
        var flicker = fire.AddComponent<FlameLight>();
        flicker.intensity = 2f;
        flicker.flicker = 0.35f;
        ScenePrimitives.Part(scene, "Scorch", fire.Transform, MeshPrimitives.Cylinder(1.3f, 0.01f, 24), look.Scorch,
            new Vector3(0f, 0.005f, 0f), Vector3.One, Quaternion.Identity);

        // The flames: a pool of fire 2.2 m across rising about a metre, for the particles' duration. They hit goons only
        // ("Enemy"), which they destroy: hitting the floor or the player would destroy those.
        var flamesNode = scene.CreateObject("Flames", fire.Transform);
        flamesNode.Transform.LocalRotation = Quaternion.FromEuler(-90f, 0f, 0f);
        var flames = flamesNode.AddComponent<ParticleSystem>();
        flames.Duration = duration;
        flames.Looping = false;
        flames.EmissionRate = 260f;
        flames.Shape = ParticleShape.Cone;
        flames.ShapeRadius = 1.1f;
        flames.ShapeAngle = 10f;
        flames.StartSpeed = new FloatRange(0.6f, 1.6f);
        flames.StartLifetime = new FloatRange(0.5f, 1.1f);
        flames.StartSize = new FloatRange(0.2f, 0.5f);
        flames.StartColor = new Color(1f, 0.7f, 0.25f);
        flames.StartColorAlt = new Color(1f, 0.45f, 0.1f);
        flames.ColorOverLifetime = new Gradient(
            [new GradientColorKey(new Color(1f, 0.9f, 0.5f), 0f), new GradientColorKey(new Color(1f, 0.35f, 0.05f), 0.5f), new GradientColorKey(new Color(0.3f, 0.1f, 0.05f), 1f)],
            [new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0.7f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        flames.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.35f);
        flames.SimulationSpace = ParticleSpace.World;
        flames.MaxParticles = 450;
        flames.Collision = true;
        flames.CollidesWith = LayerMask.Of(ArenaLayers.Enemy);
        flames.StopAction = ParticleStopAction.Callback;
        var crackle = flamesNode.AddComponent<AudioSource>();
        crackle.Clip = ArenaSounds.Crackle;
        crackle.PlayOnAwake = true;
        crackle.SpatialBlend = 1f;
        crackle.MinDistance = 2f;
        crackle.MaxDistance = 30f;
        var script = flamesNode.AddComponent<Fire_script>();
        script.fadeTime = 1f;
        // Up in a tenth of the run, steady, then down to silence by the end of the fade.
        script.curve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.08f, 1f), new Keyframe(duration / (duration + 1f) - 0.1f, 0.9f), new Keyframe(1f, 0f));

        // The burst: glass and sparks flung out once, and its sound.
        var burstNode = scene.CreateObject("Burst", fire.Transform);
        burstNode.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var sparks = burstNode.AddComponent<ParticleSystem>();
        sparks.Duration = 0.5f;
        sparks.Looping = false;
        sparks.EmissionRate = 0f;
        sparks.Bursts = [new ParticleBurst(0f, 60)];
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.1f;
        sparks.StartSpeed = new FloatRange(1.5f, 4f);
        sparks.StartLifetime = new FloatRange(0.3f, 0.8f);
        sparks.StartSize = new FloatRange(0.03f, 0.07f);
        sparks.StartColor = new Color(1f, 0.8f, 0.4f);
        sparks.StartColorAlt = new Color(0.6f, 0.9f, 0.6f);
        sparks.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 0.3f, 0.1f, 0f));
        sparks.GravityModifier = 1f;
        sparks.SimulationSpace = ParticleSpace.World;
        sparks.MaxParticles = 60;
        var grounding = fire.AddComponent<FireOnGround>();
        grounding.parts.Add(flamesNode.Transform);
        grounding.parts.Add(fire.Transform.Children[0]);
        var burstSound = burstNode.AddComponent<AudioSource>();
        burstSound.Clip = ArenaSounds.Burst;
        burstSound.PlayOnAwake = true;
        burstSound.SpatialBlend = 1f;
        burstSound.MinDistance = 2f;
        return fire;
    }

    private static SceneObject BuildCrateTemplate(Scene scene, ItemPalette look)
    {
        var crate = ItemRoot(scene, "Crate");
        ScenePrimitives.AddBox(crate, new Vector3(0.3f), look.Crate, mass: 0.6f);
        crate.AddComponent<Grabbable>();
        return crate;
    }

    // A small plume rising from a point (a flame, an ember's smoke): looping, in world space so it trails behind a moving
    // item, 40 particles at most, off until played.
    private static ParticleSystem Plume(SceneObject node, float rate, FloatRange speed, FloatRange lifetime, FloatRange size,
        Color start, Gradient fade, Curve sizeOverLifetime, float rise)
    {
        var plume = node.AddComponent<ParticleSystem>();
        plume.PlayOnAwake = false;
        plume.Looping = true;
        plume.EmissionRate = rate;
        plume.Shape = ParticleShape.Point;
        plume.StartSpeed = speed;
        plume.StartLifetime = lifetime;
        plume.StartSize = size;
        plume.StartColor = start;
        plume.ColorOverLifetime = fade;
        plume.SizeOverLifetime = sizeOverLifetime;
        plume.SimulationSpace = ParticleSpace.World;
        plume.VelocityOverLifetime = new Vector3(0f, rise, 0f);
        plume.VelocityOverLifetimeSpace = ParticleSpace.World;
        plume.MaxParticles = 40;
        return plume;
    }

    private static SceneObject ItemRoot(Scene scene, string name)
    {
        var item = scene.CreateTemplate(name);
        item.Layer = ArenaLayers.Grabbable;
        return item;
    }

    /// <summary>Gives every item template's body the settings a thrown, held item needs.</summary>
    private static void ForEachItemBody(ArenaItemTemplates items)
    {
        foreach (var item in items.Thrown)
        {
            if (item.GetComponent<RigidBody>() is { } body)
            {
                // Drawn between steps: held and flying items move smoothly at any frame rate.
                body.Interpolation = RigidBodyInterpolation.Interpolate;
                body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            }
        }
    }

    /// <summary>The items' materials, made once per scene load.</summary>
    private sealed class ItemPalette
    {
        public readonly Material LighterBody = new("Lighter", new Color(0.85f, 0.15f, 0.2f));
        public readonly Material Metal = new("Lighter Metal", new Color(0.8f, 0.8f, 0.82f));
        public readonly Material Paper = new("Cigarette Paper", new Color(0.96f, 0.95f, 0.92f));
        public readonly Material Filter = new("Cigarette Filter", new Color(0.85f, 0.55f, 0.25f));
        public readonly Material Ember = Material.UnlitColor("Ember", new Color(1f, 0.4f, 0.1f));
        public readonly Material Glass = new("Bottle Glass", new Color(0.2f, 0.55f, 0.3f));
        public readonly Material Rag = new("Rag", new Color(0.8f, 0.75f, 0.6f));
        public readonly Material Scorch = Material.Transparent("Scorch", new Color(0.05f, 0.03f, 0.02f, 0.6f));
        public readonly Material Crate = new("Crate", new Color(0.75f, 0.5f, 0.25f));
    }
}
