namespace Bitewater.Game;

/// <summary>Numbers shared across the game.</summary>
public static class Config
{
    /// <summary>The game's name for its folders, files and lines (the host's product name).</summary>
    public const string ProductName = "bitewater";

    // scene build indices
    public const int MenuLevelIndex = 1;
    public const int GameLevelIndex = 2;
    public const int GameLevelIndexMap1 = 2;
    public const int GameLevelIndexMap2 = 3;
    public const int GameLevelIndexMap3 = 4;

    // collisions and impact sounds
    public const float MinCollisionPowerForSound = 0.001f;
    public const float MinCollisionPowerForScore = 0.0001f;
    /// <summary>The speed above which a contact by something other than the player wakes an object or knocks it over.</summary>
    public const float MinCollisionPowerForNonPlayerObject = 5.0f;
    public const float MaxCollisionRadius = 40.0f;
    /// <summary>The most collision sounds started in one frame.</summary>
    public const int MaxSoundsPerFrame = 1;

    // tags
    public const string PlayerTag = "Player";
    public const string Untagged = "Untagged";
    public const string WaterTag = "WaterVolume";

    // water
    public const float WaterLevel = 2.1f;
    public const float WaterDrag = 1.0f;
    public const float WaterAngularDrag = 1.5f;

    // pushes and hits
    public const float RagdollOffTheGroundPower = 50.0f;
    public const float RagdollPushPower = 150.0f;
    public const float CarPushPower = 10.0f;
    public const float PlayerDamagePower = 5.0f;
    public const float PlayerBitePower = 20.0f;
    public const float PlayerHitPower = 50.0f;
    public const float PlayerPushPower = 150.0f;
    public const float HealPercent = 0.1f;
    public const float ReloadPercent = 0.5f;
    public const float IdleTimeSound = 15.0f;

    // mission clock and energy
    public const int GameplayTimer = 90;
    public const float TotalEnergy = 120.0f;
    public const float EnergyBurnRate = 1.0f;
    /// <summary>What is left of the energy drain in relaxed mode.</summary>
    public const float RelaxedBurnFactor = 0.5f;
    /// <summary>Fraction of full energy regained per refill unit (120 × 0.08 in single precision is 9.5999994).</summary>
    public const float EnergyRefillRate = 0.08f;
    public const int HighscoreToUnlockMachineGun = 1000;

    /// <summary>Total experience at which each level index ends; past the end the last step repeats.</summary>
    public static readonly int[] LevelXP = { 10, 20, 50, 100, 200 };

    // paid edition and platform services
    /// <summary>The game's identifier on the store (its page is the store prefix followed by it).</summary>
    public const string ApplicationIdentifier = "com.bitewater.game";
    public const string ProVersionUrl = "https://store.bitewater.example/bitewater-pro";
    public const float ProVersionTimer = 180.0f;
    public const string LeaderboardIOSID = "bitewater.bestscore";
}
