using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Props;

/// <summary>
/// Puts a station's loose objects back: on the first frame it records every child of <see cref="root"/> and each of
/// that child's own children (two levels, in order) with its world pose; <see cref="Respawn"/>, bound to a scene
/// button, stops each recorded body and puts it back at its recorded pose. <see cref="ReloadScene"/> loads the whole
/// scene again.
/// </summary>
/// <remarks>A recorded object destroyed since is skipped.</remarks>
public class ButtonDemoRespawn : Component
{
    /// <summary>Scene setting: the node whose children (and grandchildren) are recorded.</summary>
    public Transform? root;

    /// <summary>The recorded objects, in order.</summary>
    public List<Transform> respawns = [];

    /// <summary>The recorded world positions, one per entry of <see cref="respawns"/>.</summary>
    public List<Vector3> startPos = [];

    /// <summary>The recorded world rotations, one per entry of <see cref="respawns"/>.</summary>
    public List<Quaternion> startRot = [];

    /// <summary>First frame: the children of <see cref="root"/> and their children are recorded with their poses.</summary>
    protected override void OnStart()
    {
        if (!root.Exists())
        {
            return;
        }

        foreach (var child in root.Children)
        {
            Record(child);
            foreach (var grandchild in child.Children)
            {
                Record(grandchild);
            }
        }
    }

    /// <summary>Every recorded object still there: its body stopped (inertia reset), its pose the recorded one.</summary>
    public void Respawn()
    {
        var count = Math.Min(respawns.Count, Math.Min(startPos.Count, startRot.Count));
        for (var i = 0; i < count; i++)
        {
            var node = respawns[i];
            if (!node.Exists())
            {
                continue;
            }

            if (node.SceneObject.GetComponent<RigidBody>() is { } body && body.Exists())
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.ResetInertiaTensor();
            }

            node.SetPositionAndRotation(startPos[i], startRot[i]);
        }
    }

    /// <summary>Loads the active scene again by its name (at the end of the frame).</summary>
    public void ReloadScene() => Runtime.LoadScene(Scene.Name);

    private void Record(Transform node)
    {
        respawns.Add(node);
        startPos.Add(node.Position);
        startRot.Add(node.Rotation);
    }
}
