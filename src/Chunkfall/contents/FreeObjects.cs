using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>Helpers for the short-lived objects of a level: the "FreeNodes" parent and templates loaded by name.</summary>
internal static class FreeObjects
{
    /// <summary>Re-parents the object under the object tagged "FreeNodes" (keeping its world pose), so it outlives the chunk that made it.</summary>
    public static void moveUnderFreeNodes(Transform node)
    {
        var freeNodes = Runtime.Current.FindWithTag(Tags.FreeNodes);
        if (freeNodes.Exists() && freeNodes != node.GameObject) node.SetParent(freeNodes!.Transform, true);
    }

    /// <summary>
    /// An active pooled copy of the resource template <paramref name="name"/> at <paramref name="position"/>;
    /// null when there is no such template. Removing it (<c>GameObject.Destroy</c>) hands it back to the pool.
    /// </summary>
    public static GameObject? spawn(string name, Vector3 position)
    {
        var template = Runtime.Current.Resources.Load(name);
        return template == null ? null : Pool.Spawn(template, position);
    }
}
