/*
 * Runs two independent countdowns over child renderers that Start finds by position: the third
 * child holds the arrows, the fourth is the neon sign. Start must run first, since it dims the
 * arrows and records the sign's own colour, which Update later switches back to.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;

namespace Chunkfall.Ship;

/// <summary>The petrol station's lights: its arrows light one after another in a loop, its neon sign flickers.</summary>
public class PetrolStation : Behaviour
{
    public ColorF dimLightArrowColor = new(1f, 1f, 1f, 0.25f);
    public float changeLightArrowTime = 0.15f;
    // Room for the station's arrows from the start: gathering them as it wakes would grow it.
    [NonSerializedState] public List<SpriteRenderer> lightArrows = new(16);
    [NonSerializedState] public SpriteRenderer? neonSign;
    [NonSerializedState] public float timeToChangeNeonSign = 0.3f;
    [NonSerializedState] public float timeToChangeArrow;
    [NonSerializedState] public int currentIndex;

    private ColorF neonColor = ColorF.White;

    public override void Start()
    {
        if (Transform.ChildCount > 2)
        {
            Transform.GetChild(2).GameObject.GetComponentsInChildren(lightArrows, includeInactive: true);
            foreach (var r in lightArrows) r.Color = dimLightArrowColor;
        }
        if (Transform.ChildCount > 3) neonSign = Transform.GetChild(3).GameObject.GetComponent<SpriteRenderer>();
        if (neonSign != null) neonColor = neonSign.Color;
        timeToChangeArrow = changeLightArrowTime;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        timeToChangeArrow -= dt;
        // The count check also keeps the modulo below from dividing by zero when no arrows were
        // found.
        if (timeToChangeArrow <= 0f && lightArrows.Count > 0)
        {
            timeToChangeArrow = changeLightArrowTime;
            lightArrows[currentIndex].Color = ColorF.White;
            // Adding Count - 1 steps back one without going negative: with 4 arrows at index 0,
            // arrow 3 is dimmed.
            lightArrows[(currentIndex + lightArrows.Count - 1) % lightArrows.Count].Color = dimLightArrowColor;
            currentIndex = (currentIndex + 1) % lightArrows.Count;
        }
        if (neonSign == null) return;
        timeToChangeNeonSign -= dt;
        if (timeToChangeNeonSign > 0f) return;
        timeToChangeNeonSign = Rng.Range(0.1f, 0.6f);
        // The current colour is the only on/off state, compared with the one saved in Start.
        neonSign.Color = neonSign.Color == neonColor ? dimLightArrowColor : neonColor;
    }
}
