using Chunkfall.Engine.Core;

namespace Chunkfall.Level;

/// <summary>One chunk of a platform level: its countdown clock settings and its rising objects.</summary>
public class TemplateController : Behaviour
{
    public bool timeStamp;
    public float timeBeforeFall;
    public GameObject? flag;
    public float offsetToDeactivateNodes = 8f;

    [NonSerializedState] public GameObject? player;
    [NonSerializedState] public List<Behaviour> nodes = new();
    [NonSerializedState] public bool waterSoundAlready;
}
