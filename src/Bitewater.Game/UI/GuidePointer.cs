using System.Globalization;
using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// What the HUD's pointer points at: the nearest thing an unfinished task of the current mission asks
/// for, the boss of a boss mission, or in free play the nearest person or enemy. Things out of reach
/// (on a roof, deep under water) are left out.
/// </summary>
public static class PointerTargets
{
    /// <summary>Higher or lower than this (metres) is out of the crocodile's reach.</summary>
    public const float MaxHeightDifference = 4f;

    /// <summary>Marks in <paramref name="wanted"/> (by kind number) what the mission wants now; false when it wants nothing.</summary>
    public static bool Wanted(Mission? mission, bool[] wanted, out bool enemies)
    {
        Array.Clear(wanted);
        enemies = false;
        if (!mission.IsAlive()) return false;
        var tasks = mission.TaskList;
        bool any = false;
        switch (mission.missionType)
        {
            case MissionType.FreePlay:
                Mark(wanted, ScoringObjectType.Human);
                enemies = true;
                return true;
            case MissionType.Boss:
                // only the first task counts: once it is done the run only waits out its end
                if (tasks.Length > 0 && tasks[0] is KillTask { complete: false } boss && boss.IsAlive()) any = Mark(wanted, boss.scoringObjectTarget);
                return any;
            default:
                for (int i = 0; i < tasks.Length; i++)
                    if (tasks[i] is KillTask { complete: false } kill && kill.IsAlive()) any |= Mark(wanted, kill.scoringObjectTarget);
                return any;
        }
    }

    static bool Mark(bool[] wanted, ScoringObjectType kind)
    {
        int k = (int)kind;
        if ((uint)k >= (uint)wanted.Length) return false;
        wanted[k] = true;
        return true;
    }

    /// <summary>Whether a scoring object can still be scored (not destroyed, not used up, switched on).</summary>
    public static bool Open(ScoringObject s)
    {
        if (!s.IsAlive() || !s.IsActiveAndEnabled || !s.GameObject.ActiveInHierarchy) return false;
        var d = s.GetComponent<DestroyableObject>();
        if (d is not null) return !d.destroyed;
        return !(s.activated && s.oneTimeActivation);
    }

    /// <summary>
    /// The nearest open scoring object of a wanted kind (or an enemy, when <paramref name="enemies"/>) on the
    /// ground plane from <paramref name="from"/>; <paramref name="keep"/> stays chosen unless another is clearly nearer.
    /// </summary>
    public static ScoringObject? Nearest(IReadOnlyList<ScoringObject> candidates, bool[] wanted, bool enemies, Vector3 from, ScoringObject? keep)
    {
        ScoringObject? best = null;
        float bestSq = float.MaxValue, keepSq = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var s = candidates[i];
            int k = (int)s.objectType;
            bool isWanted = (uint)k < (uint)wanted.Length && wanted[k];
            if (!isWanted && !(enemies && s.GetComponent<Zombie>() is not null)) continue;
            if (!Open(s)) continue;
            var p = s.Transform.Position;
            if (MathF.Abs(p.Y - from.Y) > MaxHeightDifference) continue;
            float sq = Flat(p - from).LengthSquared();
            if (s == keep) keepSq = sq;
            if (sq < bestSq) { bestSq = sq; best = s; }
        }
        // the chosen one stays until another is a quarter nearer, so the pointer does not flick between two
        if (keep is not null && keepSq < float.MaxValue && bestSq > keepSq * 0.5625f) return keep;
        return best;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>
/// The HUD's pointer: a marker over the target the mission wants next, or an arrow on the screen's edge
/// towards it when it is out of sight, with its distance. It hides while a target is in plain view near
/// the middle of the screen, where the player sees it anyway.
/// </summary>
public sealed class GuidePointer : Behaviour
{
    /// <summary>Seconds between two choices of target; the marker itself follows every frame.</summary>
    public float chooseInterval = 0.3f;
    /// <summary>Nearer than this (metres) and near the middle of the view, the target needs no pointer.</summary>
    public float plainViewDistance = 14f;
    /// <summary>Half the width and height (share of the screen) of the middle where a near target needs no pointer.</summary>
    public Vector2 plainViewHalf = new(0.2f, 0.3f);
    /// <summary>How far from the screen's edges the edge arrow stays (canvas units): clear of the HUD's top row.</summary>
    public float edgeMargin = 56f, topMargin = 120f;

    /// <summary>The HUD's panels: an edge arrow that would sit under one goes below it.</summary>
    public UiRect?[] keepClear = [];
    public UiRect? marker;
    public Sprite? arrow;
    public Label? distanceLabel;

    readonly bool[] wanted = new bool[32];
    ScoringObject? target;
    float nextChoice;
    int shownMetres = -1, shownDirection = -1;

    /// <summary>What the pointer points at now (null: nothing wanted, or nothing in reach).</summary>
    public ScoringObject? Target => target.IsAlive() ? target : null;
    /// <summary>The marker is on screen.</summary>
    public bool Shown { get; private set; }
    /// <summary>The marker sits on the screen's edge (the target is out of sight).</summary>
    public bool AtEdge { get; private set; }
    /// <summary>Where the marker points, in window pixels (the tip of the arrow).</summary>
    public Vector2 ScreenPoint { get; private set; }
    /// <summary>The distance written under it, in whole metres.</summary>
    public int Metres => shownMetres;

    protected override void OnEnable()
    {
        nextChoice = 0f;
        target = null;
        Hide();
    }

    protected override void LateUpdate()
    {
        var player = GameRoot.Player;
        var game = GameRoot.instance.IsAlive() ? GameRoot.Game : null;
        if (player is null || game is null || !game.gameStarted)
        {
            target = null;
            Hide();
            return;
        }
        float now = Time.GameTime;
        if (now >= nextChoice || (target is not null && !PointerTargets.Open(target)))
        {
            nextChoice = now + chooseInterval;
            bool any = PointerTargets.Wanted(game.currentMission, wanted, out bool enemies);
            var keep = target is not null && PointerTargets.Open(target) ? target : null;
            target = any || enemies ? PointerTargets.Nearest(ScoringObject.Live, wanted, enemies, player.Position, keep) : null;
        }
        var cam = Camera.Main;
        if (target is null || cam is null || marker is null) { Hide(); return; }
        Place(cam, player.Position, target.Transform.Position);
    }

    void Place(Camera cam, Vector3 from, Vector3 at)
    {
        var root = marker!.Root;
        if (root is null) { Hide(); return; }
        var view = cam.View;
        var tip = at + Vector3.UnitY * 1.2f;
        var v = view.WorldToViewport(tip);
        float metres = new Vector2(at.X - from.X, at.Z - from.Z).Length();
        bool inFront = v.Z > view.Near;
        bool inView = inFront && v.X is >= 0.04f and <= 0.96f && v.Y is >= 0.12f and <= 0.94f;
        if (inView && metres <= plainViewDistance && MathF.Abs(v.X - 0.5f) <= plainViewHalf.X && MathF.Abs(v.Y - 0.5f) <= plainViewHalf.Y)
        {
            Hide();
            return;
        }

        var canvas = root.CanvasSize;
        Vector2 point;
        int direction;
        if (inView)
        {
            point = new Vector2(v.X, v.Y) * canvas;
            direction = Arrows.Down;
        }
        else
        {
            // from the middle of the screen towards it; behind the camera the projection comes out mirrored
            var d = new Vector2(v.X - 0.5f, v.Y - 0.5f) * canvas;
            if (!inFront) d = -d;
            if (d.LengthSquared() < 1e-4f) d = new Vector2(0f, 1f);
            if (!inFront && d.Y < 0f) d.Y = MathF.Abs(d.Y) * 0.2f; // behind: along the bottom, never the top
            point = EdgePoint(canvas, d);
            direction = Arrows.Towards(d);
        }
        AtEdge = !inView;
        ScreenPoint = point * root.Scale;
        Shown = true;
        if (!marker.GameObject.ActiveSelf) marker.GameObject.SetActive(true);
        var size = marker.SizeDelta;
        // the arrow's tip sits at the point: above it for a marker over the target, inside the edge otherwise
        var offset = inView ? new Vector2(-size.X * 0.5f, -size.Y) : -size * 0.5f;
        var rect = new RectF(point.X + offset.X, point.Y + offset.Y, size.X, size.Y);
        // never under a HUD panel: an edge arrow slides down the edge, a marker over a target down onto it
        rect = HudLayout.Below(rect, keepClear, 6f);
        marker.AnchoredPosition = rect.Min;
        ScreenPoint = (rect.Min - offset) * root.Scale;
        if (arrow is not null && direction != shownDirection)
        {
            shownDirection = direction;
            arrow.Texture = UiArt.Arrow(direction);
        }
        int m = (int)MathF.Round(metres);
        if (distanceLabel is not null && m != shownMetres)
        {
            shownMetres = m;
            distanceLabel.Text = Loc.F("hud.metres", m);
        }
    }

    /// <summary>Where a ray from the middle of the canvas along <paramref name="d"/> meets the margin box.</summary>
    Vector2 EdgePoint(Vector2 canvas, Vector2 d)
    {
        var c = canvas * 0.5f;
        float left = edgeMargin, right = canvas.X - edgeMargin, top = topMargin, bottom = canvas.Y - edgeMargin;
        float tx = d.X > 0 ? (right - c.X) / d.X : d.X < 0 ? (left - c.X) / d.X : float.MaxValue;
        float ty = d.Y > 0 ? (bottom - c.Y) / d.Y : d.Y < 0 ? (top - c.Y) / d.Y : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    void Hide()
    {
        Shown = false;
        AtEdge = false;
        if (marker is not null && marker.GameObject.ActiveSelf) marker.GameObject.SetActive(false);
    }

    /// <summary>The arrow pictures: 16 directions, 0 pointing up, clockwise.</summary>
    public static class Arrows
    {
        public const int Count = 16;
        public const int Down = 8;

        /// <summary>The arrow nearest to a canvas direction (y downward).</summary>
        public static int Towards(Vector2 d)
        {
            float a = MathF.Atan2(d.X, -d.Y); // 0 up, clockwise
            int i = (int)MathF.Round(a / (MathF.PI * 2f / Count));
            return ((i % Count) + Count) % Count;
        }
    }
}
