namespace Chunkfall.Content.Art;

/// <summary>
/// Names of the sprites the art kit draws, for scenes and code that refer to them. Animated sets are a
/// prefix plus a frame number from 0 ("hero_run_0" … "hero_run_7"); <see cref="Frames"/> lists one set.
/// </summary>
public static partial class SpriteNames
{
    // Hero (pivot: body centre of the standing figure; the feet are ArtKit.HeroFeetBelowPivot units below it)
    public const string HeroIdle = "hero_idle_";            // 4 frames
    public const int HeroIdleFrames = 4;
    public const string HeroRun = "hero_run_";              // 8 frames
    public const int HeroRunFrames = 8;
    public const string HeroJumpSquash = "hero_jump_squash"; // take-off squash
    public const string HeroJump = "hero_jump";
    public const string HeroFall = "hero_fall";
    public const string HeroLandSquash = "hero_land_squash";
    public const string HeroCrouch = "hero_crouch";
    public const string HeroWallSlide = "hero_wall_slide";
    public const string HeroHurt = "hero_hurt";
    public const string HeroPowerUp = "hero_power_up";
    public const string HeroPiece = "hero_piece_";          // cap, shoe, hand, scarf: thrown when the hero is lost
    public const int HeroPieces = 4;

    // Robot
    public const string RobotWalk = "robot_walk_";          // 4 frames
    public const int RobotWalkFrames = 4;
    // Standing and exploding frames have the size and pivot of robot_walk_0, the picture the robot starts with.
    public const string RobotIdle = "robot_idle_";          // one breath, then the blink
    public const int RobotIdleFrames = RobotRecipe.IdleBreath + 1;
    public const string RobotExplode = "robot_explode_";    // 3 frames: squashed, cracking, white-hot
    public const int RobotExplodeFrames = 3;
    public const string RobotTell = "robot_tell_";          // 2 frames, the flare before a shot
    public const int RobotTellFrames = 2;
    public const string RobotShot = "robot_shot";
    public const string RobotPiece = "robot_piece_";        // 6 pieces thrown by an explosion
    public const int RobotPieces = 6;

    // Pick-ups
    public const string CoinGold = "coin_gold_";            // spin frames
    public const string CoinSilver = "coin_silver_";
    public const int CoinFrames = 8;
    public const string Heart = "heart";
    public const string HeartBreak = "heart_break_";        // 4 frames
    public const int HeartBreakFrames = 4;

    // Flags
    public const string CheckpointLowered = "checkpoint_lowered";
    public const string CheckpointRaising = "checkpoint_raising_"; // 3 frames
    public const int CheckpointRaisingFrames = 3;
    public const string CheckpointRaised = "checkpoint_raised_";   // one loop of waving
    public const int CheckpointRaisedFrames = FlagRecipes.WaveFrames;
    public const string FinishFlag = "finish_flag_";               // one loop of waving
    public const int FinishFlagFrames = FlagRecipes.WaveFrames;

    // Platforms
    public const string GroundTile = "ground_tile";          // tiles sideways
    public const string GroundFill = "ground_fill";          // tiles both ways
    public const string Platform = "platform";               // sliced
    public const string PlatformMoving = "platform_moving";  // sliced
    public const string TrampolineIdle = "trampoline_idle";
    public const string TrampolineBounce = "trampoline_bounce_"; // 3 frames: squashed, stretched, settling
    public const int TrampolineBounceFrames = 3;

    // Effects
    public const string Explosion = "explosion_";            // 8 frames
    public const int ExplosionFrames = 8;
    public const string SmokePuff = "smoke_puff";
    public const string DustPuff = "dust_puff";
    public const string Sparkle = "sparkle";
    public const string SparkleSmall = "sparkle_small";
    public const string ContactStar = "contact_star";
    public const string Shadow = "shadow";
    public const string ShieldBubble = "fx_shield_bubble";
    public const string RewindPortal = "fx_rewind_portal";

    // City backdrop (layers pivot on the middle of their bottom edge and tile sideways)
    public const string SkyGradient = "sky_gradient";
    public const string SkyGradientEdge = "sky_gradient_edge";      // the sky fading out to its right
    public const string CityFar = "city_far";
    public const string CityMid = "city_mid";
    public const string CityNear = "city_near";
    public const string Cloud = "cloud_";                    // 3 shapes
    public const int Clouds = 3;

    // Street furniture (decoration; pivot on the middle of the base, where it meets the pavement)
    public const string StreetLamp = "street_lamp";
    public const string StreetBench = "street_bench";
    public const string StreetHydrant = "street_hydrant";
    public const string StreetBin = "street_bin";
    public const string StreetBusStop = "street_bus_stop";
    public const string StreetShop = "street_shop";          // a bakery's front, to stand behind the rest

    // World map scenery of the upper regions (centred pivots)
    public const string MapAsteroid = "map_asteroid_";       // 3 shapes
    public const int MapAsteroids = 3;
    public const string MapSkyIsland = "map_sky_island";
    public const string MapBalloon = "map_balloon";
    public const string MapRocket = "map_rocket";            // nose to the left
    public const string MapPlanetRinged = "map_planet_ringed";
    public const string MapMoon = "map_moon";
    public const string MapSatellite = "map_satellite";
    public const string MapNebula = "map_nebula";            // soft glow, shown enlarged and faint
    public const string MapFortress = "map_fortress";
    public const string MapTower = "map_tower";
    public const string MapSummit = "map_summit";            // flat snowy top for the last level's button

    // Interface
    public const string UiPanel = "ui_panel";                // sliced
    public const string UiButtonGreen = "ui_button_green";   // sliced; "_pressed" for the pressed state
    public const string UiButtonOrange = "ui_button_orange";
    public const string UiButtonBlue = "ui_button_blue";
    public const string Pressed = "_pressed";
    public const string UiRoundButton = "ui_round_button";
    public const string UiIconHeart = "ui_icon_heart";
    public const string UiIconHeartEmpty = "ui_icon_heart_empty";
    public const string UiIconCoin = "ui_icon_coin";
    public const string UiIconPause = "ui_icon_pause";
    public const string UiIconShield = "ui_icon_shield";
    public const string UiIconRewind = "ui_icon_rewind";
    public const string UiStar = "ui_star";
    public const string UiStarEmpty = "ui_star_empty";
    public const string UiArrowLeft = "ui_arrow_left";
    public const string UiArrowRight = "ui_arrow_right";
    public const string UiArrowUp = "ui_arrow_up";
    public const string UiArrowDown = "ui_arrow_down";
    public const string UiJoystickBase = "ui_joystick_base";
    public const string UiJoystickHandle = "ui_joystick_handle";
    public const string UiIconPlay = "ui_icon_play";
    public const string UiIconRestart = "ui_icon_restart";
    public const string UiIconHome = "ui_icon_home";
    public const string UiIconClose = "ui_icon_close";
    public const string UiIconLock = "ui_icon_lock";
    public const string UiIconGem = "ui_icon_gem";
    public const string UiIconSettings = "ui_icon_settings";
    public const string UiIconVideo = "ui_icon_video";          // rewarded advert
    public const string UiFocusRing = "ui_focus_ring";          // sliced; the keyboard and pad focus

    /// <summary>"prefix0" … "prefix(count-1)".</summary>
    public static string[] Frames(string prefix, int count) => Enumerable.Range(0, count).Select(i => prefix + i).ToArray();

    /// <summary>Every sprite name the game refers to.</summary>
    public static IReadOnlyList<string> All { get; } = BuildAll();

    private static string[] BuildAll()
    {
        var all = new List<string>();
        all.AddRange(Frames(HeroIdle, HeroIdleFrames));
        all.AddRange(Frames(HeroRun, HeroRunFrames));
        all.AddRange([HeroJumpSquash, HeroJump, HeroFall, HeroLandSquash, HeroCrouch, HeroWallSlide, HeroHurt, HeroPowerUp]);
        all.AddRange(Frames(HeroPiece, HeroPieces));
        all.AddRange(Frames(RobotWalk, RobotWalkFrames));
        all.AddRange(Frames(RobotIdle, RobotIdleFrames));
        all.AddRange(Frames(RobotExplode, RobotExplodeFrames));
        all.AddRange(Frames(RobotTell, RobotTellFrames));
        all.Add(RobotShot);
        all.AddRange(Frames(RobotPiece, RobotPieces));
        all.AddRange(Frames(CoinGold, CoinFrames));
        all.AddRange(Frames(CoinSilver, CoinFrames));
        all.Add(Heart);
        all.AddRange(Frames(HeartBreak, HeartBreakFrames));
        all.Add(CheckpointLowered);
        all.AddRange(Frames(CheckpointRaising, CheckpointRaisingFrames));
        all.AddRange(Frames(CheckpointRaised, CheckpointRaisedFrames));
        all.AddRange(Frames(FinishFlag, FinishFlagFrames));
        all.AddRange([GroundTile, GroundFill, Platform, PlatformMoving, TrampolineIdle]);
        all.AddRange(Frames(TrampolineBounce, TrampolineBounceFrames));
        all.AddRange(Frames(Explosion, ExplosionFrames));
        all.AddRange([SmokePuff, DustPuff, Sparkle, SparkleSmall, ContactStar, Shadow, ShieldBubble, RewindPortal]);
        all.AddRange([SkyGradient, SkyGradientEdge, CityFar, CityMid, CityNear]);
        all.AddRange(Frames(Cloud, Clouds));
        all.AddRange([StreetLamp, StreetBench, StreetHydrant, StreetBin, StreetBusStop, StreetShop]);
        all.AddRange(Frames(MapAsteroid, MapAsteroids));
        all.AddRange([MapSkyIsland, MapBalloon, MapRocket, MapPlanetRinged, MapMoon, MapSatellite, MapNebula, MapFortress, MapTower, MapSummit]);
        all.Add(UiPanel);
        foreach (var b in new[] { UiButtonGreen, UiButtonOrange, UiButtonBlue, UiRoundButton }) all.AddRange([b, b + Pressed]);
        all.AddRange([UiIconHeart, UiIconHeartEmpty, UiIconCoin, UiIconPause, UiIconShield, UiIconRewind, UiStar, UiStarEmpty,
            UiArrowLeft, UiArrowRight, UiArrowUp, UiArrowDown, UiJoystickBase, UiJoystickHandle,
            UiIconPlay, UiIconRestart, UiIconHome, UiIconClose, UiIconLock, UiIconGem, UiIconSettings, UiIconVideo]);
        all.Add(UiFocusRing);
        all.AddRange(ShipSprites());
        all.AddRange([BoostOrb, BoostGlow, BoostProximity, BoostRing, BoostArrow, BoostSpark]);
        all.AddRange(BossSprites());
        all.AddRange([FortressSky, FortressFar, FortressMid, FortressWall, FortressGround, FortressFill, FortressPlatform,
            FortressSpikes, FortressPillar, FortressBanner, FortressTile, FortressLight, FortressWire]);
        all.AddRange(Frames(LaserBase, LaserBaseFrames));
        all.AddRange([LaserBeam, LaserGlow]);
        all.AddRange(PlatformContentNames());
        all.AddRange(HazardNames());
        all.AddRange(ClimbingNames());
        all.AddRange(GlassNames());
        all.AddRange(DrillFireNames());
        all.AddRange(LevelPropNames());
        return all.ToArray();
    }

    // Boost nodes and the boost jump.
    public const string BoostOrb = "boost_orb";
    public const string BoostGlow = "boost_glow";                // additive
    public const string BoostProximity = "boost_proximity";      // additive, the nearness halo
    public const string BoostRing = "boost_ring";                // the burst ring
    public const string BoostArrow = "boost_arrow";              // points up
    public const string BoostSpark = "boost_spark";

    // The fortress of the climbing levels.
    public const string FortressSky = "fortress_sky";
    public const string FortressFar = "fortress_far";            // tiles sideways, pivot bottom middle
    public const string FortressMid = "fortress_mid";            // tiles sideways, pivot bottom middle
    public const string FortressWall = "fortress_wall";          // tiles both ways
    public const string FortressGround = "fortress_ground";      // tiles sideways
    public const string FortressFill = "fortress_fill";          // tiles both ways
    public const string FortressPlatform = "fortress_platform";  // sliced
    public const string FortressSpikes = "fortress_spikes";      // tiles sideways, pivot bottom middle
    public const string FortressPillar = "fortress_pillar";      // tiles upward
    public const string FortressBanner = "fortress_banner";      // pivot top middle
    public const string FortressTile = "fortress_tile";
    public const string FortressLight = "fortress_light";
    public const string FortressWire = "fortress_wire";          // tiles sideways

    // The fortress's timed small lasers.
    public const string LaserBeam = "laser_beam";                // tiles along its length, pivot left middle
    public const string LaserBase = "laser_base_";               // cold, then three steps of heating
    public const int LaserBaseFrames = 4;
    public const string LaserGlow = "laser_glow";                // tiles along its length, pivot left middle
}
