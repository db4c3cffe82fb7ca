/*
 * Checks how a destroyable object tells its listeners of a death: one test adds and removes
 * delegates, kills the object twice and compares the letters they leave in a shared list.
 */
using Bitewater.Engine;

namespace Bitewater.Game.Tests.Objects;

public class DestroyableObjectTests
{
    [Fact]
    public void Listeners_hear_a_death_in_the_order_they_came_the_last_of_equal_ones_leaves_first_and_a_death_tells_those_listening_when_it_began()
    {
        var thing = new GameObject("crate").AddComponent<DestroyableObject>();
        var heard = new List<string>();
        DestroyableObject.SimpleDelegate a = (_, _) => heard.Add("a");
        DestroyableObject.SimpleDelegate b = (_, _) => heard.Add("b");
        DestroyableObject.SimpleDelegate c = (_, _) => heard.Add("c");
        // one that takes another off while the death is told: that one still hears this death
        DestroyableObject.SimpleDelegate leaver = (o, _) => { heard.Add("leaver"); o.onObjectDestroyed -= c; };
        thing.onObjectDestroyed += a;
        thing.onObjectDestroyed += b;
        thing.onObjectDestroyed += a;
        thing.onObjectDestroyed -= a; // the later a goes
        thing.onObjectDestroyed += leaver;
        thing.onObjectDestroyed += c;
        thing.onObjectDestroyed -= null;

        // By now the listeners stand as a, b, leaver, c: removing null took nobody off.
        thing.Die(null);
        Assert.Equal(["a", "b", "leaver", "c"], heard);

        heard.Clear();
        // Dying again while dead would be ignored, so the object has to live again before the
        // second round can show that c is gone.
        thing.Resurrect();
        thing.Die(null);
        Assert.Equal(["a", "b", "leaver"], heard);
    }
}
