/*
 * Joins code to scene data by exact, case-sensitive text, so a value changed here but not in the
 * scenes makes LevelSceneRules.Check report a required tag as missing.
 */
namespace Chunkfall;

/// <summary>The tags scenes put on objects and the game looks for.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Canvas = "Canvas";
    public const string SceneManager = "SceneManager";
    public const string FreeNodes = "FreeNodes";
    /// <summary>
    /// Checked only outside ship levels: build index 13 needs exactly one active object with it, 14
    /// to 25 need none.
    /// </summary>
    public const string Confine = "Confine";
    public const string MainCamera = "MainCamera";
    public const string Background = "Background";
    public const string Trampoline = "Trampoline";
    /// <summary>
    /// Also carried by the stomp triggers on Layers.EnemyHead, so the tag alone does not tell the
    /// layer.
    /// </summary>
    public const string Enemy = "Enemy";
    public const string WallJump = "WallJump";
    public const string CheckPoint = "CheckPoint";
    public const string FinishFlag = "FinishFlag";
    public const string BossHead = "BossHead";
    public const string Spikes = "Spikes";
    public const string WreckingBall = "WreckingBall";
    public const string BoostJumpNode = "BoostJumpNode";
    public const string Laser = "Laser";
    public const string NodeWithWater = "NodeWithWater";
}
