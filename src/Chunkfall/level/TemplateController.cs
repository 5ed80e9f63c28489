using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;

namespace Chunkfall.Level;

/// <summary>
/// One chunk of a platform level: its countdown clock settings and checkpoint flag, and its rising objects,
/// which are held back until the player comes near and hidden again once the player is far above them.
/// </summary>
// Wakes before the chunk's contents, so its rising objects are held back before they wake.
[ExecutionOrder(-800)]
public class TemplateController : Behaviour, IPrepareAhead
{
    /// <summary>The chunk has a countdown clock.</summary>
    public bool timeStamp;
    /// <summary>Seconds on that clock.</summary>
    public float timeBeforeFall;
    /// <summary>The chunk's checkpoint flag.</summary>
    public GameObject? flag;
    /// <summary>A risen object is hidden while the player is more than this above it.</summary>
    public float offsetToDeactivateNodes = 8f;

    [NonSerializedState] public GameObject? player;
    /// <summary>The chunk's rising objects (direct children with a rising entrance).</summary>
    [NonSerializedState] public List<MoveUpObject> nodes = new();
    /// <summary>A rising object already started its water sound in this frame.</summary>
    [NonSerializedState] public bool waterSoundAlready;

    /// <summary>A held-back object rises once it is below the player's height plus this.</summary>
    public const float activateAbovePlayer = 5f;
    public const string waterSoundName = "waterPour";

    /// <summary>Room for the rising objects, so waking the chunk in play grows no list.</summary>
    public void PrepareWhileLoading()
    {
        int n = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<MoveUpObject>() != null) n++;
        nodes.EnsureCapacity(n);
    }

    public override void Awake()
    {
        player = Runtime.FindWithTag(Tags.Player);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var node = children[i].GameObject.GetComponent<MoveUpObject>();
            if (node == null) continue;
            node.GameObject.SetActive(false);
            nodes.Add(node);
        }
    }

    public override void Update()
    {
        if (!player.Exists()) return;
        float playerY = player!.Transform.Position.Y;
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            if (!node.Exists())
            {
                nodes.RemoveAt(i);
                continue;
            }
            var o = node.GameObject;
            float y = o.Transform.Position.Y;
            if (node.reachedTop)
            {
                bool show = playerY - y <= offsetToDeactivateNodes;
                if (o.ActiveSelf != show) o.SetActive(show);
            }
            else if (!o.ActiveSelf && y < playerY + activateAbovePlayer)
            {
                o.SetActive(true);
                var sound = o.GetComponent<AudioSource>();
                if (sound != null && sound.ClipName == waterSoundName)
                {
                    // Several rows rising at once pour water only once.
                    if (waterSoundAlready) sound.Enabled = false;
                    waterSoundAlready = true;
                }
            }
        }
    }

    public override void LateUpdate() => waterSoundAlready = false;
}
