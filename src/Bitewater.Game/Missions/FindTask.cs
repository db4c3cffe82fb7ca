namespace Bitewater.Game;

/// <summary>A fixed caption; nothing advances it.</summary>
public class FindTask : Task
{
}
