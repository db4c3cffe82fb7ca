/*
 * Builds the credits screen as one UI tree: a backdrop, a heading, a card of text rows and a
 * button aimed at the menu scene. Build hangs each widget under a single root and hands only that
 * root to the scene. The rows come from a static table, so a new credit is a new pair there.
 */
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The credits, a scene of their own opened by name from the title; its button loads the menu again.</summary>
public sealed class CreditsScene : SceneDefinition
{
    public const string SceneName = "Credits";
    public override string Name => SceneName;

    /// <summary>
    /// Both halves of a pair are text keys, which Build passes through Loc.T, not words to show.
    /// </summary>
    static readonly (string Role, string Who)[] Lines =
    [
        ("credits.design", "credits.team"),
        ("credits.drawing", "credits.raylib"),
        ("credits.physics", "credits.jitter"),
        ("credits.runtime", "credits.dotnet"),
        ("credits.made", "credits.ownCode"),
    ];

    public override void Build(Scene scene)
    {
        scene.BackgroundColor = new Color(0.31f, 0.76f, 0.88f);
        var root = UiRoot.Create("CreditsUI");
        var t = root.Transform;
        var bg = new GameObject("Background", t).AddComponent<TextureWidget>();
        bg.Rect.Fill();
        bg.Texture = UiArt.Background;
        bg.CoverAspect = true;
        UiStyle.Heading(t, "Title", Loc.T("title.credits"), 110, UiAnchor.Top, new Vector2(0, 40), new Vector2(900, 140));
        var card = UiStyle.Card(t, "Card", UiAnchor.Center, new Vector2(0, 36), new Vector2(820, 400)).Transform;
        // Rows step down by 72: the fifth (i = 4) has its name at 58 + 288 = 346, ending at 386
        // within the card's height of 400; a sixth would start its name at 418.
        for (int i = 0; i < Lines.Length; i++)
        {
            UiStyle.Text(card, "Role" + (i + 1), Loc.T(Lines[i].Role), 24, UiAnchor.Top, new Vector2(0, 30 + i * 72), new Vector2(760, 30), UiArt.InkSoft);
            UiStyle.Text(card, "Who" + (i + 1), Loc.T(Lines[i].Who), 32, UiAnchor.Top, new Vector2(0, 58 + i * 72), new Vector2(760, 40), UiArt.SeaDeep);
        }
        var back = UiStyle.Button(t, "BackToTitle", Loc.T("credits.back"), UiAnchor.Bottom, new Vector2(0, -40), new Vector2(320, 72), UiStyle.Kind.Primary, 32);
        back.AsBackButton();
        back.GameObject.AddComponent<SceneSwitchingButton>(b => b.targetSceneName = MenuScene.SceneName);
        scene.Add(root.GameObject);
    }
}
