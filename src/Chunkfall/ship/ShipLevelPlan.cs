using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// A ship level written as a timeline: each spawn names a template (or a formation of the plan) and the scroll
/// distance at which it enters, with its height; a spawn can repeat at a spacing. Before the level flow wakes,
/// the plan lays every spawn out as an inactive child of the level-flow object, at x = <see cref="startX"/> +
/// its distance: the flow then scrolls and starts them like any placed child.
/// </summary>
// Lays the level out before the level flow collects its children.
[ExecutionOrder(-890)]
public class ShipLevelPlan : Behaviour
{
    /// <summary>Local x of distance 0: a spawn at 0 starts as soon as the level scrolls.</summary>
    public float startX = 11f;
    public List<Formation> formations = new();
    public List<Spawn> spawns = new();

    /// <summary>One line of the timeline.</summary>
    [Serializable]
    public class Spawn
    {
        /// <summary>Scroll distance (units) at which it enters the view; the timeline is in order of it.</summary>
        public float at;
        /// <summary>A template name (one of this or <see cref="formation"/>).</summary>
        public string? spawn;
        /// <summary>The name of one of the plan's formations.</summary>
        public string? formation;
        public float y;
        /// <summary>How many copies; each next one <see cref="every"/> further and <see cref="dy"/> higher.</summary>
        public int count = 1;
        public float every = 1f;
        public float dy;
        /// <summary>Flight speed for an enemy that flies (EnemyMovement); unset keeps the template's.</summary>
        public float? speed;
        /// <summary>An asteroid field's level (0–5) and length.</summary>
        public int? level;
        public float? zoneWidth;
        /// <summary>A name for the copies (for dumps and messages); the template's by default.</summary>
        public string? name;
    }

    /// <summary>A formation, referred to by name from the timeline.</summary>
    [Serializable]
    public class Formation
    {
        public string name = "";
        /// <summary>The template of each ship of the formation.</summary>
        public string ship = "MiniShip";
        public int numberOfShips = 5;
        public float timeBetweenSpawns = 0.7f;
        public float movementSpeed = 3f;
        /// <summary>Paths the ships take in turn; without paths they come in random lanes.</summary>
        public List<ShipPath> paths = new();
        /// <summary>Lanes, when there are no paths.</summary>
        public int lanes;
    }

    public const string formationTemplate = "Formation";

    public override void Awake()
    {
        int index = 0;
        foreach (var s in spawns)
        {
            for (int i = 0; i < Math.Max(1, s.count); i++)
            {
                var o = make(s);
                if (o == null) break;
                o.Name = (s.name ?? o.Name) + (s.count > 1 ? $" {i + 1}" : "") + $" @{s.at + i * s.every:0.#}";
                o.Transform.LocalPosition = new Vector3(startX + s.at + i * s.every, s.y + i * s.dy, 0f);
                o.Transform.SetSiblingIndex(index++);
            }
        }
    }

    private GameObject? make(Spawn s)
    {
        if (s.formation != null)
        {
            var f = formations.Find(x => x.name == s.formation);
            var template = Runtime.Resources.Load(formationTemplate);
            if (f == null || template == null) { Log.Error($"ShipLevelPlan: no formation '{s.formation}'"); return null; }
            var o = GameObject.InstantiateInactive(template, Transform);
            o.Name = f.name;
            var c = o.GetComponent<MiniShipController>();
            if (c != null)
            {
                c.numberOfShips = f.numberOfShips;
                c.timeBetweenSpawns = f.timeBetweenSpawns;
                c.movementSpeed = f.movementSpeed;
                c.miniShip = Runtime.Resources.Load(f.ship);
                c.paths = f.paths.ToArray();
                foreach (var p in c.paths) p.prepare();
                if (f.lanes > 0) c.numberOfSectors = f.lanes;
            }
            return o;
        }
        var t = s.spawn != null ? Runtime.Resources.Load(s.spawn) : null;
        if (t == null) { Log.Error($"ShipLevelPlan: no template '{s.spawn}'"); return null; }
        var copy = GameObject.InstantiateInactive(t, Transform);
        if (s.speed is { } speed && copy.GetComponent<EnemyMovement>() is { } m) m.speed = speed;
        if (copy.GetComponent<AsteroidController>() is { } field)
        {
            if (s.level is { } level) field.level = level;
            if (s.zoneWidth is { } width) field.zoneWidth = width;
        }
        return copy;
    }
}
