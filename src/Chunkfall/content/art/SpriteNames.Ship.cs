/*
 * Supplies the sprite names of the ship levels: the ship and its gear, enemy ships, shots,
 * wreckage and space scenery. ShipSprites gathers them into one list, which BuildAll appends to
 * All after the interface names. Only the wreck pieces are a numbered set; the other constants are
 * complete names used as they stand.
 */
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
    /// <summary>
    /// The value, not the constant's name, is what All holds, and the two differ here: Scout stands
    /// for enemy_scout.
    /// </summary>
    public const string Scout = "enemy_scout";
    public const string ScoutHurt = "enemy_scout_hurt";
    public const string MiniShip = "enemy_mini";
    public const string MiniShipHurt = "enemy_mini_hurt";
    public const string FireShip = "enemy_fire";
    public const string FireShipHurt = "enemy_fire_hurt";
    public const string EnemyBulletRed = "enemy_bullet_red";
    /// <summary>
    /// A prefix, not a sprite name by itself: Frames turns it into ship_piece_0 to ship_piece_3.
    /// </summary>
    public const string ShipPiece = "ship_piece_";           // 4 shapes
    public const int ShipPieces = 4;
    public const string StarTile = "space_star";
    public const string PetrolStation = "petrol_station";
    public const string PetrolArrow = "petrol_arrow";

    /// <summary>
    /// Hurt pictures have their own full constants, unlike the buttons, whose pressed names are
    /// joined from a suffix; renaming a ship therefore means changing both strings.
    /// </summary>
    public const string MissileShip = "enemy_missile_ship";
    public const string MissileShipHurt = "enemy_missile_ship_hurt";
    public const string HomingMissile = "homing_missile";
    public const string CannonShip = "enemy_cannon_ship";
    public const string CannonShipHurt = "enemy_cannon_ship_hurt";
    public const string DrillShip = "enemy_drill_ship";
    public const string DrillShipHurt = "enemy_drill_ship_hurt";
    public const string ElectricShip = "enemy_electric_ship";
    public const string ElectricShipHurt = "enemy_electric_ship_hurt";
    public const string ElectricCannon = "enemy_electric_cannon";
    public const string ElectricBullet = "enemy_bullet_electric";
    public const string LaserShipEnd = "laser_ship_end";
    public const string LaserShipEndHurt = "laser_ship_end_hurt";
    public const string LaserShipBeam = "laser_ship_beam";
    public const string BillBoard = "billboard";
    public const string SpaceStationFar = "space_station_far";
    public const string Earth = "earth";
    public const string Ufo = "enemy_ufo";

    /// <summary>
    /// Gives 39 names: 35 single ones and 4 wreck pieces. The order differs from the declarations,
    /// so compare by name when checking that a new constant is listed.
    /// </summary>
    private static IEnumerable<string> ShipSprites() =>
    [
        MissileShip, MissileShipHurt, HomingMissile, CannonShip, CannonShipHurt, DrillShip, DrillShipHurt, ElectricShip, ElectricShipHurt,
        ElectricCannon, ElectricBullet, LaserShipEnd, LaserShipEndHurt, LaserShipBeam, BillBoard, SpaceStationFar, Earth, Ufo,
        ShipDown, ShipLevel, ShipUp, ShipBooster, ShipFuelTank, ShipBullet, ShipFlame, Scout, ScoutHurt, MiniShip, MiniShipHurt,
        FireShip, FireShipHurt, EnemyBulletRed, .. Frames(ShipPiece, ShipPieces), StarTile, PetrolStation, PetrolArrow,
    ];
}
