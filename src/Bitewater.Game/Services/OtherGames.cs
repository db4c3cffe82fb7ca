/*
 * Supplies the catalogue of other games and the modal frame that popups are built on. The first
 * read of the list turns each fixed entry into store links, a text key and a painted 96 by 96
 * icon; later reads get the stored array. The menu's list hands that array to its panel, which
 * makes a button per entry. The modal helper is independent of this: the alert dialog fills the
 * returned card and handles showing and hiding through the root.
 */
using Bitewater.Engine;
using Tovu;

namespace Bitewater.Game;

/// <summary>The maker's other games, as the More Games list and the house ads show them (icons are painted here).</summary>
public static class OtherGames
{
    /// <summary>
    /// Ids are appended directly, so the trailing slash must stay; the rating page also builds its
    /// address from this.
    /// </summary>
    public const string StorePrefix = "https://store.bitewater.example/app/";

    sealed record Entry(string id, string title, string tagline, Color a, Color b, int motif);

    static readonly Entry[] entries =
    [
        new("com.bitewater.gullgale", "Gull Gale", "Ride the storm winds and steal every chip on the pier.", Color.FromHex("#4FB3E8"), Color.FromHex("#1B4F8C"), 0),
        new("com.bitewater.harbourhopper", "Harbour Hopper", "A frog, a harbour, four hundred boats. Hop!", Color.FromHex("#7BD389"), Color.FromHex("#1E6B3A"), 1),
        new("com.bitewater.reefracer", "Reef Racer", "Race turtles through the coral at full speed.", Color.FromHex("#FF9F6B"), Color.FromHex("#B3324A"), 2),
        new("com.bitewater.sharkshift", "Shark Shift", "Night shift at the aquarium. Don't feed the staff.", Color.FromHex("#9C8CFF"), Color.FromHex("#2E2A6B"), 3),
    ];

    /// <summary>
    /// Null until the first read; afterwards callers share this same array, so a changed entry
    /// shows everywhere.
    /// </summary>
    static MoreGamesData[]? data;

    /// <summary>The list with icons, built once.</summary>
    public static MoreGamesData[] Data => data ?? Once.Publish(ref data, Build());

    static MoreGamesData[] Build()
    {
        var list = new MoreGamesData[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            list[i] = new MoreGamesData
            {
                iconSprite = Icon(e),
                url = StorePrefix + e.id,
                androidURL = StorePrefix + e.id,
                title = e.title,
                tagline = e.tagline,
                textKey = "game." + e.id[(e.id.LastIndexOf('.') + 1)..],
            };
        }
        return list;
    }

    // a rounded tile with a gradient and one motif: a sun, a wave, a diamond or a fin
    static UiTexture Icon(Entry e) => UiTexture.Generate("icon-" + e.id, 96, 96, (x, y) =>
    {
        float u = (x + 0.5f) / 96f, v = (y + 0.5f) / 96f;
        // Distance beyond a central square of half-width 0.32; with the 0.17 corner radius the
        // tile reaches 0.49 from the centre, leaving a one-pixel clear border.
        float dx = MathF.Max(MathF.Abs(u - 0.5f) - 0.32f, 0f), dy = MathF.Max(MathF.Abs(v - 0.5f) - 0.32f, 0f);
        if (MathF.Sqrt(dx * dx + dy * dy) > 0.17f) return Color.Clear;
        var c = Mix(e.a, e.b, v);
        bool motif = e.motif switch
        {
            0 => (u - 0.5f) * (u - 0.5f) + (v - 0.42f) * (v - 0.42f) < 0.045f,
            1 => MathF.Abs(v - 0.55f - 0.08f * MathF.Sin(u * 12f)) < 0.06f,
            2 => MathF.Abs(u - 0.5f) + MathF.Abs(v - 0.5f) < 0.25f,
            _ => v > 0.3f && v < 0.72f && u > 0.3f && (u - 0.3f) < (0.72f - v) * 1.1f,
        };
        return motif ? Mix(c, Color.White, 0.8f) : c;
    });

    static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}

/// <summary>A full-window modal layer: a dimmer that keeps input off the game and a card in the middle.</summary>
public static class ModalLayer
{
    public static (UiRoot root, Transform card) Create(string name, int sortOrder, System.Numerics.Vector2 cardSize)
    {
        var root = UiRoot.Create(name, sortOrder);
        root.Modal = true;
        var shade = UiStyle.Shade(root.Transform, "Shade");
        shade.BackgroundColor = Color.FromHex("#06161CE0");
        var card = UiStyle.Card(shade.Transform, "Card", UiAnchor.Center, System.Numerics.Vector2.Zero, cardSize);
        return (root, card.Transform);
    }
}
