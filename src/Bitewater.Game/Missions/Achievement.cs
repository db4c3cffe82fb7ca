using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// A standing goal: hit so many objects of these kinds in one game. Progress starts again every game;
/// only completion is stored, as a yes/no flag under <see cref="linkedPrefKey"/>.
/// </summary>
public class Achievement : Behaviour
{
    public string displayName = "";
    public AchievementType type;
    /// <summary>Kinds whose hits count; a kind listed twice counts twice per hit.</summary>
    public ScoringObjectType[] scoringObjects = Array.Empty<ScoringObjectType>();
    public int count;
    public PrefKeys linkedPrefKey;
    public string iOSIDFree = "";
    public string iOSIDPro = "";

    public int progress { get; private set; }

    public bool complete => progress >= count;
    public string id => iOSIDFree;

    public void Load()
    {
        bool done = PlayerPrefsExt.GetBool(linkedPrefKey, false);
        progress = done ? count : 0;
        Log.Info("Achievement > " + type + " is " + (done ? "complete" : "uncomplete"));
    }

    public void Reset()
    {
        progress = 0;
        Load();
    }

    public void Step()
    {
        progress++;
        if (progress >= count) Save();
    }

    public void Save() => PlayerPrefsExt.SetBool(linkedPrefKey, progress >= count);

    public void DoComplete()
    {
        progress = count;
        Save();
    }

    internal string Describe() => $"'{Name}' ({type}, \"{displayName}\")";
}
