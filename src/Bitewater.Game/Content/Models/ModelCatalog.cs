/*
 * Turns a kind name and a variant number into a shared model. The constants supply the names, and
 * a fixed table pairs each with a maker function and its number of variants. Get looks the kind
 * up, wraps the variant into range, then takes the model from a cache or calls the maker on first
 * use. Callers asking for the same pair receive the same instance, so changing its parts would
 * show everywhere it is used.
 */
namespace Bitewater.Game;

/// <summary>The model kinds that map layouts place, by name (<see cref="Placement.Kind"/>).</summary>
public static class ModelKinds
{
    /// <summary>
    /// These strings are the lookup keys of the catalogue's table, so a new kind needs both a
    /// constant here and an entry there; without the entry, Get throws for it.
    /// </summary>
    public const string Crocodile = "Crocodile";
    public const string Person = "Person";
    public const string Umbrella = "Umbrella";
    public const string Ball = "Ball";
    public const string Sofa = "Sofa";
    public const string Sunbed = "Sunbed";
    public const string Chair = "Chair";
    public const string Crate = "Crate";
    public const string Table = "Table";
    public const string PalmTree = "PalmTree";
    public const string Tree = "Tree";
    public const string StreetLamp = "StreetLamp";
    public const string Bench = "Bench";
    public const string Car = "Car";
    public const string MotorBoat = "MotorBoat";
    public const string Sailboat = "Sailboat";
    public const string Shark = "Shark";
    public const string Whale = "Whale";
    public const string Crab = "Crab";
    public const string Buoy = "Buoy";
    public const string House = "House";
    public const string Shop = "Shop";
    public const string Hotel = "Hotel";
    public const string Warehouse = "Warehouse";
    public const string Crane = "Crane";
    public const string Bollard = "Bollard";
    public const string Lighthouse = "Lighthouse";
    public const string Torch = "Torch";
}

/// <summary>
/// Every model by kind and variant. Models are built once per (kind, variant) and shared; a model is
/// never changed after it is built (<see cref="ModelDesign.ForNight"/> makes a new one).
/// </summary>
public static class ModelCatalog
{
    /// <summary>
    /// Filled once and only read afterwards, which is why lookups here take no lock. Names match by
    /// exact case: "crate" does not find "Crate". Each count must be at least 1, because Get
    /// divides by it.
    /// </summary>
    static readonly Dictionary<string, (Func<int, ModelDesign> Make, int Variants)> kinds = new(StringComparer.Ordinal)
    {
        [ModelKinds.Crocodile] = (_ => CrocodileModel.Create(), 1),
        [ModelKinds.Person] = (PersonModel.Create, PersonModel.VariantCount),
        [ModelKinds.Umbrella] = (PropModels.Umbrella, 8),
        [ModelKinds.Ball] = (PropModels.Ball, 6),
        [ModelKinds.Sofa] = (PropModels.Sofa, 4),
        [ModelKinds.Sunbed] = (PropModels.Sunbed, 6),
        [ModelKinds.Chair] = (PropModels.Chair, 6),
        [ModelKinds.Crate] = (PropModels.Crate, 3),
        [ModelKinds.Table] = (PropModels.Table, 4),
        [ModelKinds.PalmTree] = (PropModels.PalmTree, 5),
        [ModelKinds.Tree] = (PropModels.Tree, 5),
        [ModelKinds.StreetLamp] = (PropModels.StreetLamp, 1),
        [ModelKinds.Bench] = (PropModels.Bench, 1),
        [ModelKinds.Car] = (VehicleModels.Car, 8),
        [ModelKinds.MotorBoat] = (VehicleModels.MotorBoat, 4),
        [ModelKinds.Sailboat] = (VehicleModels.Sailboat, 4),
        [ModelKinds.Shark] = (SeaLifeModels.Shark, 1),
        [ModelKinds.Whale] = (SeaLifeModels.Whale, 1),
        [ModelKinds.Crab] = (AnimalModels.Crab, 3),
        [ModelKinds.Buoy] = (SeaLifeModels.Buoy, 2),
        [ModelKinds.House] = (BuildingModels.House, 8),
        [ModelKinds.Shop] = (BuildingModels.Shop, 6),
        [ModelKinds.Hotel] = (BuildingModels.Hotel, 4),
        [ModelKinds.Warehouse] = (HarbourModels.Warehouse, 4),
        [ModelKinds.Crane] = (HarbourModels.Crane, 2),
        [ModelKinds.Bollard] = (HarbourModels.Bollard, 1),
        [ModelKinds.Lighthouse] = (HarbourModels.Lighthouse, 1),
        [ModelKinds.Torch] = (PropModels.Torch, 1),
    };

    /// <summary>
    /// Keyed by the wrapped variant, so Crate 1 and Crate 4 (of 3) share one entry. Touch it only
    /// while holding its lock.
    /// </summary>
    static readonly Dictionary<(string, int), ModelDesign> built = new();

    public static IEnumerable<string> Kinds => kinds.Keys;

    public static bool IsKnown(string kind) => kinds.ContainsKey(kind);

    /// <summary>How many distinct variants a kind has; placements use 0 .. count − 1.</summary>
    public static int VariantCount(string kind) => kinds.TryGetValue(kind, out var k) ? k.Variants : 0;

    /// <summary>The model of a kind; a variant outside 0 .. count − 1 wraps round. Unknown kinds throw.</summary>
    public static ModelDesign Get(string kind, int variant = 0)
    {
        if (!kinds.TryGetValue(kind, out var k)) throw new KeyNotFoundException($"no model kind '{kind}'");
        // In C# the remainder keeps the sign of the dividend, hence the second step: with 4
        // variants, -1 gives -1, then 3, while 5 gives 1, then 5, then 1.
        int v = ((variant % k.Variants) + k.Variants) % k.Variants;
        // The lock spans lookup and building, so two threads cannot both build the same pair.
        lock (built)
        {
            // The entry is stored only after the maker returns; if it throws, nothing is cached
            // and the next call tries again.
            if (!built.TryGetValue((kind, v), out var design)) built[(kind, v)] = design = k.Make(v);
            return design;
        }
    }
}
