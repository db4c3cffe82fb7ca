using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>The rules of play, on the root object: selection, the run, experience and levels.</summary>
public sealed partial class GameManager : Behaviour
{
    public delegate void SimpleEventDelegate();

    public event SimpleEventDelegate? onPlayerLevelChanged;

    /// <summary>Total experience, kept under XP.</summary>
    public int xp { get; set; }
    /// <summary>Level index, 0-based; the player sees level + 1.</summary>
    public int level { get; set; }

    public int xpNext { get => GetXPPerLevel(level); set { } }

    public float xpPercent
    {
        get
        {
            int next = GetXPPerLevel(level);
            int prev = GetXPPerLevel(level - 1);
            return next == prev ? 0f : (float)(xp - prev) / (next - prev);
        }
        set { }
    }

    protected override void Start()
    {
        xp = PlayerPrefsExt.GetInt(PrefKeys.XP, 0);
        UpdateLevel();
    }

    public void IncreaseXP(int xpIncrease)
    {
        xp += xpIncrease;
        PlayerPrefsExt.SetInt(PrefKeys.XP, xp);
        UpdateLevel();
    }

    public void UpdateLevel()
    {
        int previous = level;
        var table = Config.LevelXP;
        int found = -1;
        for (int i = 0; i < table.Length; i++)
        {
            if (xp < table[i]) { found = i; break; }
        }
        level = found >= 0 ? found : table.Length + (xp - table[^1]) / LastStep();
        if (level != previous) onPlayerLevelChanged?.Invoke();
    }

    public int GetXPPerLevel(int l)
    {
        var table = Config.LevelXP;
        if (l < 0) return 0;
        if (l < table.Length) return table[l];
        return table[^1] + (l - table.Length + 1) * LastStep();
    }

    static int LastStep() => Config.LevelXP[^1] - Config.LevelXP[^2];
}
