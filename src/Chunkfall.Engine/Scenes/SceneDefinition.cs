using System.Text.Json.Nodes;

namespace Chunkfall.Engine.Scenes;

/// <summary>A parsed scene file: scene-wide set-up and the object tree, templates expanded.</summary>
public sealed class SceneDefinition
{
    public string File { get; init; } = "";
    public string Name { get; set; } = "";
    public int BuildIndex { get; set; } = -1;
    /// <summary>Set-up for the engine systems by key ("physics", "camera", "canvas"), converted by registered readers.</summary>
    public Dictionary<string, object> Settings { get; } = new();
    public List<ObjectDefinition> Objects { get; } = new();
}

public sealed class ObjectDefinition
{
    public string Name = "GameObject";
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public float[] Position = { 0, 0, 0 };
    public float Rotation;
    public float[] Scale = { 1, 1, 1 };
    /// <summary>Rect transform data for UI objects (null for plain transforms).</summary>
    public JsonObject? Rect;
    public List<ComponentDefinition> Components = new();
    public List<ObjectDefinition> Children = new();
    public ObjectDefinition? Parent;
    /// <summary>Template this object was made from, for messages.</summary>
    public string? Template;
    /// <summary>The scene part file a root object came from (null: the scene's own file), for messages.</summary>
    public string? PartFile;

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public ObjectDefinition DeepCopy(ObjectDefinition? parent)
    {
        var d = new ObjectDefinition
        {
            Name = Name, Tag = Tag, Layer = Layer, Active = Active, Position = (float[])Position.Clone(),
            Rotation = Rotation, Scale = (float[])Scale.Clone(), Rect = (JsonObject?)Rect?.DeepClone(), Parent = parent, Template = Template, PartFile = PartFile,
        };
        foreach (var c in Components) d.Components.Add(c.DeepCopy(d));
        foreach (var ch in Children) d.Children.Add(ch.DeepCopy(d));
        return d;
    }
}

public sealed class ComponentDefinition
{
    public required Type Type;
    public bool Enabled = true;
    public required ObjectDefinition Owner;
    /// <summary>Field values by name, as written in the file (converted when the scene is built).</summary>
    public Dictionary<string, JsonNode?> Fields = new();
    /// <summary>"FILE: PATH" of the template file that wrote this component; null in a scene's own objects.</summary>
    public string? Origin;
    /// <summary>Fields an instance's overrides set, reported where the instance is rather than at <see cref="Origin"/>.</summary>
    public HashSet<string> Overridden = new();
    /// <summary>Filled by validation: converted plain values, and references still to resolve.</summary>
    internal readonly Dictionary<string, object?> Values = new();

    public ComponentDefinition DeepCopy(ObjectDefinition owner)
    {
        var c = new ComponentDefinition { Type = Type, Enabled = Enabled, Owner = owner, Origin = Origin, Overridden = new HashSet<string>(Overridden) };
        foreach (var (k, v) in Fields) c.Fields[k] = v?.DeepClone();
        return c;
    }
}
