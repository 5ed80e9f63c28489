namespace Chunkfall.Content.Art;

// The ship levels' sprites (ShipRecipes).
public static partial class SpriteNames
{
    public const string ShipDown = "ship_down";
    public const string ShipLevel = "ship_level";
    public const string ShipUp = "ship_up";
    public const string ShipBooster = "ship_booster";
    public const string ShipFuelTank = "ship_fuel_tank";
    public const string ShipBullet = "ship_bullet";
    public const string ShipFlame = "ship_flame";
    public const string Scout = "enemy_scout";
    public const string ScoutHurt = "enemy_scout_hurt";
    public const string MiniShip = "enemy_mini";
    public const string MiniShipHurt = "enemy_mini_hurt";
    public const string FireShip = "enemy_fire";
    public const string FireShipHurt = "enemy_fire_hurt";
    public const string EnemyBulletRed = "enemy_bullet_red";
    public const string ShipPiece = "ship_piece_";           // 4 shapes
    public const int ShipPieces = 4;
    public const string StarTile = "space_stars";
    public const string PetrolStation = "petrol_station";
    public const string PetrolArrow = "petrol_arrow";

    private static IEnumerable<string> ShipSprites() =>
    [
        ShipDown, ShipLevel, ShipUp, ShipBooster, ShipFuelTank, ShipBullet, ShipFlame, Scout, ScoutHurt, MiniShip, MiniShipHurt,
        FireShip, FireShipHurt, EnemyBulletRed, .. Frames(ShipPiece, ShipPieces), StarTile, PetrolStation, PetrolArrow,
    ];
}
