using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// What the level managers share about their sections (a platform level's chunks, a climbing or boss level's
/// sections): the pristine copies taken before anything wakes, a section rebuilt from its copy on a respawn,
/// and the camera cut to the character put back.
/// </summary>
public static class LevelSections
{
    /// <summary>
    /// The manager's children, and an inactive, never woken copy of each (named like it, under the manager).
    /// Call from the manager's Awake, before the sections' contents wake.
    /// </summary>
    public static (GameObject?[] sections, GameObject?[] copies) copyChildren(Transform manager)
    {
        // Children are read first: the copies join them under the manager.
        int n = manager.ChildCount;
        var sections = new GameObject?[n];
        for (int i = 0; i < n; i++) sections[i] = manager.GetChild(i).GameObject;
        var copies = new GameObject?[n];
        for (int i = 0; i < n; i++)
        {
            var copy = GameObject.InstantiateInactive(sections[i]!, manager);
            copy.Name = sections[i]!.Name;
            copies[i] = copy;
        }
        return (sections, copies);
    }

    /// <summary>
    /// <paramref name="old"/> is replaced by an awake copy of <paramref name="pristine"/> under the manager, at the
    /// pristine copy's place (at <paramref name="depth"/> when given).
    /// </summary>
    public static GameObject rebuild(Transform manager, GameObject pristine, GameObject? old, float? depth = null)
    {
        if (old.Exists()) GameObject.Destroy(old);
        var fresh = GameObject.Instantiate(pristine, manager);
        fresh.Name = pristine.Name;
        var at = pristine.Transform.Position;
        fresh.Transform.Position = depth is float z ? new Vector3(at.X, at.Y, z) : at;
        fresh.SetActive(true);
        return fresh;
    }

    /// <summary>The camera stops following and stands over the character at once: a respawn cuts, it does not pan.</summary>
    public static void cutCameraTo(VirtualCamera? vcam, GameObject? player)
    {
        if (!vcam.Exists() || !player.Exists()) return;
        vcam!.Follow = null;
        var c = vcam.Transform.Position;
        vcam.Transform.Position = new Vector3(player!.Transform.Position2, c.Z);
    }

    /// <summary>After the cut: the camera follows the character again.</summary>
    public static void followAgain(VirtualCamera? vcam, GameObject? player)
    {
        if (vcam.Exists() && player.Exists()) vcam!.Follow = player!.Transform;
    }
}
