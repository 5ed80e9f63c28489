/*
 * Carries one object across the view again and again. Start parks it beyond the right edge and
 * begins a random wait; when goAgain fires it sets moving, and Update then shifts the object until
 * it is past the left edge, parks it again and starts the next wait.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>A billboard floating by in the top of the view every 6 to 11 seconds.</summary>
public class BillBoard : Behaviour
{
    public float moveDirectionSpeed = -1.5f;
    [NonSerializedState] public float waitToMoveBack;
    [NonSerializedState] public SpriteRenderer? billBoardSprite;

    private Vector2 start;
    private bool moving;
    // The wait before the next pass, kept: a pass allocates no routine.
    private readonly Later goAgain;

    public BillBoard() => goAgain = new Later(() => moving = true);

    public override void Start()
    {
        billBoardSprite = GetComponent<SpriteRenderer>();
        var view = CanvasUI.bounds;
        // Needs billBoardSprite set first, because width reads it. A 3-unit-wide sprite parks 6
        // units right of the view and is put back 6 units left of it.
        start = new Vector2(view.MaxX + 2f * width, view.MaxY - 2f);
        Transform.Position = new Vector3(start, Transform.Position.Z);
        waitAndGo();
    }

    private float width => billBoardSprite != null ? billBoardSprite.SpriteSize.X * MathF.Abs(Transform.LocalScale.X) : 2f;

    private void waitAndGo()
    {
        waitToMoveBack = Rng.RangeInclusive(6, 11);
        goAgain.after(this, waitToMoveBack);
    }

    public override void Update()
    {
        if (!moving) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + moveDirectionSpeed * Time.DeltaTime, p.Y, p.Z);
        if (Transform.Position.X >= CanvasUI.bounds.MinX - 2f * width) return;
        moving = false;
        Transform.Position = new Vector3(start, p.Z);
        waitAndGo();
    }
}
