using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fields;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Core;

/// <summary>
/// The one-per-game components, each through the accessor its callers use: the persistent ones (the
/// first copy is kept across scene loads, a later copy destroys its own object) and the level ones (the
/// copy made last is the one). None of them is seen once destroyed or once its engine host is replaced.
/// </summary>
[Collection("Engine")]
public class HostSlotTests : EngineTest
{
    sealed record Owner(Func<SceneObject, Component> Add, Func<Component?> Read, bool Persistent);

    static readonly Dictionary<string, Owner> Owners = new()
    {
        ["Singleton"] = new(o => o.AddComponent<AxisBoard>(), () => AxisBoard.Instance, true),
        ["CoroutineHandler"] = new(o => o.AddComponent<CoroutineHandler>(), () => CoroutineHandler.Instance, true),
        ["AudioController"] = new(o => o.AddComponent<AudioController>(), () => AudioController.Current, true),
        ["GameManager"] = new(o => o.AddComponent<GameManager>(), () => GameManager.instance, false),
        ["FieldsManager"] = new(o => o.AddComponent<FieldsManager>(), () => FieldsManager.Instance, false),
    };

    public static TheoryData<string> Names => new(Owners.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_second_copy_is_dropped_by_a_persistent_owner_and_replaces_a_level_one(string name)
    {
        var owner = Owners[name];
        var first = owner.Add(new SceneObject(name + " A"));
        Assert.Same(first, owner.Read());
        Assert.Equal(owner.Persistent, first.SceneObject.IsPersistent);

        var second = owner.Add(new SceneObject(name + " B"));
        if (owner.Persistent)
        {
            Host.Frame(0.02f); // destroying happens at the end of the frame
            Assert.Same(first, owner.Read());
            Assert.True(second.IsDestroyed, "the later copy destroyed itself");
            Assert.Null(SceneObject.Find(name + " B"));
        }
        else
        {
            Assert.Same(second, owner.Read());
            Assert.False(first.IsDestroyed);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_destroyed_one_is_never_handed_out(string name)
    {
        var owner = Owners[name];
        var first = owner.Add(new SceneObject(name));
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.NotSame(first, owner.Read());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_new_engine_host_does_not_see_the_last_hosts_one(string name)
    {
        var owner = Owners[name];
        var old = owner.Add(new SceneObject(name));
        Assert.Same(old, owner.Read());
        Host.Dispose();
        using var next = new EngineHost();
        var fresh = owner.Read();
        Assert.NotSame(old, fresh);
        if (owner.Persistent && fresh is not null) Assert.Same(fresh, owner.Read());
    }
}
