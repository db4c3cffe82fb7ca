using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Loads a scene by name when the button on the same object is clicked.</summary>
public sealed class SceneSwitchingButton : Behaviour
{
    public string targetSceneName = "";
    Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button is null)
        {
            Log.Warning("SceneSwitchingButton > no button on " + Name);
            return;
        }
        button.OnClick.AddListener(OnClick);
    }

    void OnClick() => SceneManager.LoadScene(targetSceneName);

    protected override void OnDestroy() => button?.OnClick.RemoveAllListeners();
}
