using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Frontend;

/// <summary>
/// A parallax layer of the backdrop (a child of the camera): it lags behind the camera's movement by
/// speed / 10, so a layer with a small speed stays almost fixed on screen and one with a large speed moves
/// nearly with the world. Its pieces are stacked up the tower, and only those within 20 units of the
/// camera are shown.
/// </summary>
public class BackgroundMovement : Behaviour
{
    public const float showWithin = 20f, checkPeriod = 0.3f;

    /// <summary>Parallax factors: the share of the camera's movement (× 10) the layer gives back.</summary>
    public float speedX = 2f, speedY = 2f;

    [NonSerializedState] public Transform? movementNode;
    [NonSerializedState] public Vector2 previousCameraPosition;
    [NonSerializedState] public float checkForBacksTime;

    public override void Start()
    {
        movementNode = Camera.Main?.Transform;
        if (movementNode != null) previousCameraPosition = movementNode.Position2;
        showNearPieces();
    }

    public override void LateUpdate()
    {
        if (!movementNode.Exists()) return;
        var now = movementNode!.Position2;
        var d = now - previousCameraPosition;
        previousCameraPosition = now;
        if (d != Vector2.Zero)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X - speedX * d.X / 10f, p.Y - speedY * d.Y / 10f, p.Z);
        }
        checkForBacksTime -= Time.DeltaTime;
        if (checkForBacksTime < 0f)
        {
            checkForBacksTime = checkPeriod;
            showNearPieces();
        }
    }

    private void showNearPieces()
    {
        if (!movementNode.Exists()) return;
        var cam = movementNode!.Position2;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var piece = children[i].GameObject;
            bool near = Vector2.Distance(piece.Transform.Position2, cam) < showWithin;
            if (piece.ActiveSelf != near) piece.SetActive(near);
        }
    }
}
