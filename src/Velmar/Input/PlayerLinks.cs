using Velmar.Engine;
using Velmar.Locomotion;

namespace Velmar.Input;

// What the player links of every back end share: the body they drive.
internal static class PlayerLinks
{
    /// <summary>
    /// The body <paramref name="link"/> drives: <paramref name="player"/>, or the scene's one body (kept in
    /// <paramref name="player"/>); none is said once.
    /// </summary>
    public static VelmarPlayer? Body(Component link, ref VelmarPlayer? player)
    {
        if (!player.Exists())
        {
            player = VelmarPlayer.Instance;
        }

        if (player.Exists())
        {
            return player;
        }

        VelmarReport.Once(link, "no player", $"{link.GetType().Name} on '{link.SceneObject.Name}' has no player body to drive; its sticks do nothing");
        return null;
    }
}
