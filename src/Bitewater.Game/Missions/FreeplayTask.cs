namespace Bitewater.Game;

/// <summary>The standing caption of a free-play run; it never completes.</summary>
public class FreeplayTask : Task
{
    public override string GetStringData() => "Survive and destroy all";
}
