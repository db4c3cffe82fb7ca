/*
 * Boots the whole game, plays bites, level gains and swimming through it, and checks what the
 * player would see: popups, shake, hit-stop, bursts, the energy flash, the wake and the blob
 * shadow. In HitFeedbackTests, Enter loads map 1 and hands each test the host, the HitFeedback and
 * a person to bite. Some tests then call HandleonHitScoringObject to exercise popups alone, others
 * go through the game manager or real damage to get the full reaction. GameRoot, Camera.Main and
 * Time are static, so a test must boot, select a map, load it and step before it looks anything
 * up, and must dispose its host at the end.
 */
using Bitewater.Engine;
using static Bitewater.Game.GameManager;

namespace Bitewater.Game.Tests.Play;

/// <summary>Popups, shake, hit-stop and the energy flash on map 1, through the game's own hit events.</summary>
public class HitFeedbackTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it. The person has a DestroyableObject
    /// because the burst test bites by damaging that component; First throws if the map holds no
    /// such person.
    /// </summary>
    internal static (GameTestHost game, HitFeedback feedback, ScoringObject person) Enter()
    {
        var game = new GameTestHost().Boot();
        Bitewater.Tests.TestLog.Allow(LogLevel.Warning, "ApplyAchievement not implemented", "a hit can complete a first achievement");
        GameRoot.Game.SelectMap(MapType.Map1_Day);
        GameRoot.Game.LoadGameLevel();
        game.Step(5);
        var feedback = game.Find<HitFeedback>();
        var person = GameObject.FindObjectsOfType<ScoringObject>()
            .First(s => s.objectType == ScoringObjectType.Human && s.GetComponent<DestroyableObject>() is not null);
        return (game, feedback, person);
    }

    /// <summary>
    /// The count comes first and the noun stays singular, so a score of 3 on a whale reads "+3
    /// Whale". The cast 99 shows the fallback: a kind with no word of its own reads "Hit".
    /// </summary>
    [Theory]
    [InlineData(ScoringObjectType.Human, 1, "+1 Person")]
    [InlineData(ScoringObjectType.Umbrella, 1, "+1 Umbrella")]
    [InlineData(ScoringObjectType.XP, 1, "+1 XP")]
    [InlineData(ScoringObjectType.Whale, 3, "+3 Whale")]
    [InlineData((ScoringObjectType)99, 1, "+1 Hit")]
    public void A_popup_says_the_score_and_the_kind_hit(ScoringObjectType kind, int score, string text) =>
        Assert.Equal(text, HitFeedback.PopupText(kind, score));

    /// <summary>
    /// Three hits at one spot must leave two popups: the two on the person merge into "+2 Person",
    /// the umbrella keeps its own.
    /// </summary>
    [Fact]
    public void Hits_of_one_kind_in_a_row_add_up_in_one_popup_and_other_kinds_stack_instead_of_piling_up()
    {
        var (game, feedback, person) = Enter();
        using var _ = game;
        var umbrella = new GameObject("Umbrella").AddComponent<ScoringObject>(s => s.objectType = ScoringObjectType.Umbrella);
        // Sharing the person's position puts both popups at the same screen point, so they would
        // cover each other if nothing stacked them.
        umbrella.Transform.Position = person.Transform.Position;
        feedback.HandleonHitScoringObject(person, 1);
        feedback.HandleonHitScoringObject(person, 1);
        feedback.HandleonHitScoringObject(umbrella, 1);
        game.Step();
        var live = feedback.LiveRects().ToList();
        // Sorting by text keeps the check independent of the order in which LiveRects lists the
        // popups.
        Assert.Equal(["+1 Umbrella", "+2 Person"], live.Select(l => l.text).Order());
        // the same spot: the later one sits above the earlier one, their texts apart
        var (a, b) = (live[0].rect, live[1].rect);
        // Two rectangles overlap only when they cross on both axes. Canvas Y grows downwards,
        // hence Top is compared with the other's Bottom; edges that just touch count as apart.
        Assert.False(a.Left < b.Right && a.Right > b.Left && a.Top < b.Bottom && a.Bottom > b.Top, $"{a} and {b} overlap");

        // past the most one popup adds up, the next hit starts its own
        for (int i = 0; i < HitFeedback.MaxMerged; i++) feedback.HandleonHitScoringObject(person, 1);
        game.Step();
        // The person's popup already stood at 2, so MaxMerged more hits fill it with two left
        // over. With a cap of 9 that is 2 + 7 = 9, and the last two hits go to a new popup while
        // the full one stays live.
        Assert.Contains(feedback.LiveRects(), l => l.text == "+" + HitFeedback.MaxMerged + " Person");
    }

    [Fact]
    public void Popups_stay_off_the_huds_panels()
    {
        var (game, feedback, person) = Enter();
        using var _ = game;
        var cam = Camera.Main!;
        var hud = GameObject.Find("hudScreen")!;
        var root = hud.GetComponentInParent<UiRoot>()!;
        // This rectangle is in canvas units, while the camera works in screen pixels; the ray
        // below therefore multiplies by the root's scale.
        var stats = hud.Transform.FindDeep("Stats")!.GameObject.GetComponent<UiRect>()!.CanvasRect;
        // a thing seen right behind the stats panel, top left
        var ray = cam.ScreenPointToRay(stats.Center * root.Scale);
        // The person goes 12 units along the ray and then 1.8 down, so the point 1.8 above it,
        // where the popup is aimed, lies right behind the panel's centre.
        person.Transform.Position = ray.Origin + ray.Direction * 12f - System.Numerics.Vector3.UnitY * 1.8f;
        feedback.HandleonHitScoringObject(person, 1);
        game.Step();
        var (_, rect) = Assert.Single(feedback.LiveRects());
        // Y grows downwards, so a Top at or past the panel's Bottom means the popup was pushed out
        // below the panel.
        Assert.True(rect.Top >= stats.Bottom, $"the popup at {rect} covers the stats panel {stats}");
    }

    [Fact]
    public void A_bite_shows_its_popup_shakes_and_stops_time_for_a_moment_then_play_goes_on()
    {
        var (game, feedback, person) = Enter();
        using var _ = game;
        // Going through the game manager lets its hit event set off popup, shake and hit-stop
        // together. The popup and the slowed time are checked before any frame runs, so they must
        // be in place when this call returns.
        GameRoot.Game.HitScoringObject(person);

        Assert.Equal("+1 Person", feedback.LastPopup?.Text);
        Assert.True(feedback.LastPopup!.GameObject.ActiveInHierarchy);
        Assert.True(feedback.HitStopActive);
        Assert.Equal(HitFeedback.HitStopScale, Time.TimeScale);
        game.Step();
        Assert.True(feedback.Shaking);
        // Nine frames after the bite the stop must be over and time back at exactly 1, or play
        // would stay slowed.
        game.Step(8);
        Assert.False(feedback.HitStopActive);
        Assert.Equal(1f, Time.TimeScale);
        // the popup rises, fades and goes back to the pool
        game.Step(60);
        Assert.Equal(0, feedback.LivePopups);
        Assert.False(feedback.Shaking);
    }

    /// <summary>
    /// The hit-stop and the pause both write Time.TimeScale. The stop runs out during the 20 paused
    /// frames, and its end must not put 1 over the pause's 0; unpausing must then give 1, not the
    /// hit-stop's scale.
    /// </summary>
    [Fact]
    public void A_pause_during_the_hit_stop_keeps_the_game_paused()
    {
        var (game, feedback, person) = Enter();
        using var _ = game;
        GameRoot.Game.HitScoringObject(person);
        GameRoot.Game.PauseGame();
        game.Step(20);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(feedback.HitStopActive);
        GameRoot.Game.UnpauseGame();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_bite_burst_comes_from_the_pool_and_a_later_bite_plays_the_same_copy_afresh()
    {
        var (game, _, person) = Enter();
        using var _g = game;
        var effect = person.hitEffect!;
        SpawnPool pool = GamePool.Current!;
        var croc = GameRoot.Player!.GameObject;
        // Only bursts made from this person's effect and currently handed out by the pool count,
        // so a parked copy does not.
        List<GameObject> Showing() => GameObject.FindObjectsOfType<EffectBurst>()
            .Where(b => b.GameObject.SourcePrefab == effect && pool.IsSpawned(b.GameObject)).Select(b => b.GameObject).ToList();

        var first = Bite(person);
        var burst = Assert.Single(Showing());
        var piece = burst.Transform.GetChild(0);
        // Read before any frame has run, so this is the scale at the start of the run, against
        // which every replay is compared.
        var fullSize = piece.LocalScale;
        game.Step(20);
        Assert.True(piece.LocalScale.X < fullSize.X * 0.9f, "the pieces shrink as they fly");
        // Lifetime is in seconds and the game steps 60 frames a second, with 30 frames to spare: a
        // lifetime of 1.5 would give 90 + 30 = 120 frames.
        game.Step((int)(EffectTemplates.HitEffectLifetime * 60) + 30);
        Assert.Empty(Showing());
        int Copies() => GameObject.FindObjectsOfType<EffectBurst>(includeInactive: true).Count(b => b.GameObject.SourcePrefab == effect);
        // Inactive objects are counted too, so exactly one copy means the finished burst was
        // parked rather than destroyed.
        Assert.Equal(1, Copies());

        // more people bitten one after another: the parked copy is used again, from the start of its run
        var others = GameObject.FindObjectsOfType<ScoringObject>()
            .Where(s => s != first && s.objectType == ScoringObjectType.Human && s.hitEffect == effect && s.GetComponent<DestroyableObject>() is { destroyed: false }).Take(3).ToList();
        // The loop below proves reuse only if there really are people to bite, all with the same
        // effect and none destroyed yet.
        Assert.Equal(3, others.Count);
        foreach (var other in others)
        {
            Bite(other);
            Assert.Same(burst, Assert.Single(Showing()));
            // Checked before the next step: a piece left shrunken by the last run would show here.
            Assert.Equal(fullSize, piece.LocalScale);
            game.Step((int)(EffectTemplates.HitEffectLifetime * 60) + 30);
        }
        Assert.Equal(1, Copies());

        // Damage equal to the remaining hp makes one bite enough, with the crocodile passed as its
        // source. The person is returned so that the search for further victims can leave it out.
        ScoringObject Bite(ScoringObject s)
        {
            var d = s.GetComponent<DestroyableObject>()!;
            d.ApplyDamage(d.hp, croc);
            return s;
        }
    }

    [Fact]
    public void A_level_gained_pops_up_above_the_crocodile_and_shakes_the_view()
    {
        var (game, feedback, _) = Enter();
        using var _g = game;
        int level = GameRoot.Game.level;
        // Granting the full xpNext is enough for one level, whatever XP was already held.
        GameRoot.Game.IncreaseXP(GameRoot.Game.xpNext);
        Assert.Equal(level + 1, GameRoot.Game.level);
        Assert.Equal("LEVEL UP!", feedback.LastPopup?.Text);
        game.Step();
        Assert.True(feedback.Shaking);
        // the popup sits over the crocodile on the screen
        var popup = feedback.LastPopup!.Rect;
        var screen = Camera.Main!.WorldToScreenPoint(GameRoot.Player!.Position);
        // WorldToScreenPoint gives pixels while popups are placed in canvas units, so the point is
        // converted before comparing.
        var croc = popup.Root!.ScreenToCanvas(new System.Numerics.Vector2(screen.X, screen.Y));
        // With the crocodile at X 640, the popup's anchor may lie from 430 to 590, since 130 is
        // added before the 80 either way is applied.
        Assert.InRange(popup.AnchoredPosition.X + 130f, croc.X - 80f, croc.X + 80f);
        Assert.True(popup.AnchoredPosition.Y < croc.Y, $"above it: {popup.AnchoredPosition.Y} against {croc.Y}");
    }

    [Fact]
    public void A_popup_that_would_land_on_the_task_banner_keeps_below_it()
    {
        var (game, feedback, person) = Enter();
        using var _g = game;
        var banner = game.Find<GameState>().taskProgressUI!;
        var card = banner.GetComponent<UiRect>()!;
        var cam = Camera.Main!;
        // A following camera would move during the steps below and carry the person's screen
        // position off the card.
        if (cam.GetComponent<VornCamera>() is { } follow) follow.Enabled = false;
        banner.Show();
        game.Step(30); // slid in
        // Read only after the slide has finished; earlier the card would still be on its way and
        // the target point wrong.
        var rect = card.CanvasRect;
        // a person standing where its popup would sit on the card's middle
        var scale = card.Root!.Scale;
        // X and Y are turned from canvas units to pixels, and the third value, 14, is the depth in
        // front of the camera. The next line lowers the person by 1.8, as the popup is aimed above
        // it.
        var onCard = cam.ScreenToWorldPoint(new System.Numerics.Vector3(rect.Center.X * scale, (rect.Center.Y + 22f) * scale, 14f));
        person.Transform.Position = onCard - System.Numerics.Vector3.UnitY * 1.8f;
        feedback.HandleonHitScoringObject(person, 1);
        game.Step();
        var popup = feedback.LastPopup!.Rect;
        Assert.InRange(popup.AnchoredPosition.X + 130f, rect.Left, rect.Right);
        // The popup moves down only: it stays within the card's width and starts 4 units under its
        // lower edge.
        Assert.Equal(rect.Bottom + 4f, popup.AnchoredPosition.Y, 1);

        // once the card has slid away the popup sits where the hit is again
        banner.Hide();
        game.Step(30);
        feedback.HandleonHitScoringObject(person, 1);
        game.Step();
        Assert.True(feedback.LastPopup!.Rect.AnchoredPosition.Y < rect.Bottom, "back over the hit: " + feedback.LastPopup!.Rect.AnchoredPosition.Y);
    }

    [Fact]
    public void Biting_a_person_flashes_the_energy_bar_which_then_settles_back()
    {
        var (game, feedback, person) = Enter();
        using var _ = game;
        var bar = game.Find<GameState>().hudScreen!.GetComponentsInChildren<ProgressBar>().First(b => b.GameObject.Name.Contains("Energy"));
        // Taken before the bite, so the test needs no knowledge of the colour itself, only that it
        // changes after one frame and is back after 60 more.
        var normal = bar.FillColor;
        GameRoot.Game.HitScoringObject(person);
        game.Step();
        Assert.NotEqual(normal, bar.FillColor);
        game.Step(60);
        Assert.Equal(normal, bar.FillColor);
    }

    /// <summary>Counts a thread's allocations exactly: alone, so the runtime's work for other threads under load stays out.</summary>
    [Collection(ProcessWide.Name)]
    public class Alone
    {
        /// <summary>
        /// The first part shows that popups are reused, the second that a hit on warmed-up popups
        /// allocates no memory on this thread.
        /// </summary>
        [Fact]
        public void Popups_come_from_a_fixed_pool_and_a_hit_allocates_nothing()
        {
            var (game, feedback, person) = Enter();
            using var _ = game;
            var hud = GameObject.Find("hudScreen")!.Transform;
            // Counted before the first hit, so a label added to the HUD later would show as a
            // difference.
            int children = hud.ChildCount;
            var labels = new HashSet<Label>();
            var start = person.Transform.Position;
            for (int i = 0; i < HitFeedback.PoolSize * 3; i++)
            {
                // each hit too far from the last for the two to add up in one popup
                person.Transform.Position = start + new System.Numerics.Vector3(i * (HitFeedback.MergeDistance + 1f), 0f, 0f);
                feedback.HandleonHitScoringObject(person, 1);
                labels.Add(feedback.LastPopup!);
                game.Step();
            }
            // Three times more hits than labels: a pool of 4 would take 12 hits and still yield 4
            // distinct labels. Equality also shows that the whole pool takes its turn.
            Assert.Equal(HitFeedback.PoolSize, labels.Count);
            Assert.Equal(children, hud.ChildCount);
            Assert.InRange(feedback.LivePopups, 1, HitFeedback.PoolSize);

            // hits in a row add up ("+2 Person" to "+9 Person"): those texts are made once, the first time
            for (int i = 0; i < 50; i++) feedback.HandleonHitScoringObject(person, 1);
            // The 50 hits before this have already made each merged text, as they run past the cap
            // several times. No frame is stepped while measuring, so only the hit handler is
            // counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) feedback.HandleonHitScoringObject(person, 1);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}

/// <summary>The crocodile's wake: one continuous band of foam while it swims and moves, made of a fixed set of pieces; none on land.</summary>
public class WakeTests
{
    [Fact]
    public void A_swimming_crocodile_leaves_a_continuous_band_of_foam_from_a_fixed_set_of_pieces_and_none_on_land()
    {
        using var game = new GameTestHost().Boot();
        GameRoot.Game.SelectMap(MapType.Map1_Day);
        GameRoot.Game.LoadGameLevel();
        game.Step(5);
        var croc = GameRoot.Player!.GameObject;
        var wake = croc.GetComponent<Wake>()!;
        var foam = GameObject.Find("Crocodile Wake")!;
        int puffs = foam.Transform.ChildCount;
        Assert.Equal(Wake.Puffs, puffs);

        // walking on the sand: no foam
        for (int i = 0; i < 30; i++) { croc.Transform.Position += croc.Transform.Forward * 0.08f; game.Step(); }
        // The crocodile did move, 30 × 0.08 = 2.4 m, so the missing foam comes from being on land
        // and not from standing still.
        Assert.Equal(0, wake.Showing);

        // swimming: foam behind it, on the surface, never more than the ring holds
        var floater = croc.GetComponent<FloatInWater>()!;
        // Switches floating on directly, so the crocodile swims without being taken to the sea
        // first.
        floater.StartFloating();
        for (int i = 0; i < 120; i++) { croc.Transform.Position += croc.Transform.Forward * 0.08f; game.Step(); }
        // 120 × 0.08 = 9.6 m swum. At least three pieces are needed for the comparison of
        // neighbours below to mean anything.
        Assert.InRange(wake.Showing, 3, Wake.Puffs);
        Assert.Equal(puffs, foam.Transform.ChildCount);
        var shown = foam.Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.All(shown, c => Assert.Equal(floater.waterLevel + 0.03f, c.Position.Y, 2));
        // one band, not a row of blobs: each piece reaches the next, and they widen away from the tail
        for (int i = 0; i + 1 < shown.Count; i++)
        {
            var a = shown[i]; var b = shown[i + 1];
            // Centre distance less half of each length. Pieces 0.6 long with centres 0.5 apart
            // give -0.1, an overlap; a positive result is open water between them.
            float gap = System.Numerics.Vector3.Distance(a.Position, b.Position) - (a.LocalScale.Z + b.LocalScale.Z) / 2;
            Assert.True(gap <= 0.01f, $"a gap of {gap:F2} m between foam pieces {i} and {i + 1}");
            Assert.True(b.LocalScale.X >= a.LocalScale.X - 1e-3f, $"piece {i + 1} is narrower than piece {i}");
            // and without a step where they meet: a piece's far end is as wide and as clear as the next one's near end
            var (farWidth, farAlpha) = End(a, far: true);
            // Children run from the tail backwards, so the far end of one piece meets the near end
            // of the next.
            var (nearWidth, nearAlpha) = End(b, far: false);
            Assert.True(MathF.Abs(farWidth - nearWidth) <= 0.06f * nearWidth, $"foam pieces {i} and {i + 1} meet {farWidth:F2} m and {nearWidth:F2} m wide");
            Assert.True(MathF.Abs(farAlpha - nearAlpha) <= 0.03f, $"foam pieces {i} and {i + 1} meet at alpha {farAlpha:F2} and {nearAlpha:F2}");
        }
        // stopped: the foam fades away
        game.Step(120);
        Assert.Equal(0, wake.Showing);
    }

    [Theory]
    [InlineData(MapType.Map3_Ocean_Day, "Shark")]
    [InlineData(MapType.Map3_Ocean_Night, "Whale")]
    public void Sharks_and_young_whales_part_the_water_behind_them_as_they_swim(MapType map, string swimmer)
    {
        using var game = new GameTestHost().Boot();
        GameRoot.Game.SelectMap(map);
        GameRoot.Game.LoadGameLevel();
        game.Step(5);
        // A mission may open with time stopped; it has to be started, or nobody would swim during
        // the steps below.
        if (Time.TimeScale == 0f) GameState.instance!.OnMissionStart();
        game.Step(180);
        var swimmers = GameObject.FindObjectsOfType<SwimPatrol>().Select(p => p.GetComponent<Wake>()!).ToList();
        Assert.Contains(swimmers, w => w.Name == swimmer);
        // near the camera each leaves a wake; far off none is laid (a few pixels, and a draw for each piece)
        var eye = Camera.Main!.Transform.Position;
        bool Near(Wake w) => System.Numerics.Vector3.Distance(eye, w.Transform.Position) < w.seenWithin;
        // Without a swimmer in range, the check that wakes are laid would pass on nothing.
        Assert.Contains(swimmers, Near);
        Assert.All(swimmers, w =>
        {
            // Swimmers up to 5 beyond the limit are not judged, since they may just have crossed
            // it. With a limit of 60, one at 62 is skipped and one at 66 must show nothing.
            if (Near(w)) Assert.True(w.Showing >= 3, $"{w.Name} at {w.Transform.Position} leaves {w.Showing} pieces of wake");
            else if (System.Numerics.Vector3.Distance(eye, w.Transform.Position) > w.seenWithin + 5f) Assert.Equal(0, w.Showing);
        });
    }

    /// <summary>A piece's width and its see-through at one end, as drawn: mesh times scale, material times vertex.</summary>
    static (float Width, float Alpha) End(Transform piece, bool far)
    {
        var r = piece.GameObject.GetComponent<MeshRenderer>()!;
        var mesh = r.Mesh!;
        // The mesh runs from -0.5 to 0.5 along Z. Were there no vertex at the chosen end, min and
        // max would keep their start values and the width would be negative infinity, which fails
        // the caller's check.
        float z = far ? 0.5f : -0.5f, min = float.MaxValue, max = float.MinValue, alpha = 0f;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            if (MathF.Abs(mesh.Vertices[v].Z - z) > 1e-4f) continue;
            min = MathF.Min(min, mesh.Vertices[v].X);
            max = MathF.Max(max, mesh.Vertices[v].X);
            alpha = MathF.Max(alpha, mesh.Colors[v].A);
        }
        // A span of 1 at scale 1.2 is 1.2 wide; a vertex alpha of 0.5 on a material of 0.4 is seen
        // at 0.2. The strongest vertex at that end decides the alpha.
        return ((max - min) * piece.LocalScale.X, alpha * r.Material!.Alpha);
    }
}

public class BlobShadowTests
{
    /// <summary>
    /// The blob stands in for the shadow map, so it must follow each change of quality at once,
    /// without a frame in between.
    /// </summary>
    [Fact]
    public void The_crocodile_has_a_blob_shadow_only_where_there_is_no_shadow_map()
    {
        using var game = new GameTestHost().Boot();
        GameRoot.Game.SelectMap(MapType.Map1_Day);
        GameRoot.Game.LoadGameLevel();
        game.Step(5);
        var blob = GameRoot.Player!.GetComponentInChildren<BlobShadow>()!;
        RenderQuality.Set(QualityLevel.Low);
        Assert.True(blob.Showing);
        RenderQuality.Set(QualityLevel.High);
        Assert.False(blob.Showing);
        RenderQuality.Set(RenderQuality.DefaultLevel);
        // Derived from the profile, so the check holds whether or not the default level has
        // shadows.
        Assert.Equal(!QualityProfile.For(RenderQuality.DefaultLevel).Shadows, blob.Showing);
    }
}
