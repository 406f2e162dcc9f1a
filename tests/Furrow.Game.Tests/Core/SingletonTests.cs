/*
 * Exercises Singleton<T> through two subclasses that differ only in their Awake: AxisBoard
 * registers itself there, SceneArrow does not. The tests register a scene builder under a name,
 * load it, and then compare what Instance returns with the number of copies alive. Host, inherited
 * from EngineTest, runs the frames in between.
 */
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Tests.Core;

/// <summary>A registry of which only one may exist, like the axis registry.</summary>
public sealed class AxisBoard : Singleton<AxisBoard>
{
    public int Value;
    public bool Duplicate;

    /// <summary>
    /// False both before Awake has run and after Register accepted this copy; only a refused
    /// registration turns it true.
    /// </summary>
    protected override void Awake() => Duplicate = !Register();
}

/// <summary>One found through Instance only: its creation hook does nothing, so it is not kept across scenes.</summary>
public sealed class SceneArrow : Singleton<SceneArrow>
{
    protected override void Awake() { }
}

[Collection("Engine")]
public class SingletonTests : EngineTest
{
    /// <summary>
    /// Inactive objects count too, so a surplus copy that was merely switched off would still show
    /// up.
    /// </summary>
    static int Live<T>() where T : class => SceneObject.FindObjectsOfType<T>(includeInactive: true).Length;

    [Fact]
    public void Instance_creates_one_object_named_after_the_type_and_returns_it_again()
    {
        var a = AxisBoard.Instance;
        var b = AxisBoard.Instance;
        Assert.Same(a, b);
        Assert.Equal("AxisBoard", a.SceneObject.Name);
        Assert.Equal(1, Live<AxisBoard>());
    }

    [Fact]
    public void Instance_finds_a_copy_the_scene_already_has()
    {
        SceneManager.Register("Level", _ => new SceneObject("Board").AddComponent<AxisBoard>().Value = 5);
        SceneManager.LoadScene("Level");
        // A newly created board would hold 0, so 5 proves the scene's own copy was found.
        Assert.Equal(5, AxisBoard.Instance.Value);
        Assert.Equal(1, Live<AxisBoard>());
    }

    [Fact]
    public void Reloading_a_scene_that_carries_a_copy_never_makes_two()
    {
        SceneManager.Register("Level", _ =>
        {
            new SceneObject("Ground");
            new SceneObject("Board").AddComponent<AxisBoard>();
        });
        SceneManager.LoadScene("Level");
        Host.RunFrames(1);
        var original = AxisBoard.Instance;
        // Marks the first board: the 11 must outlive four loads, each of which builds another one.
        original.Value = 11;
        for (int i = 0; i < 4; i++)
        {
            SceneManager.LoadScene("Level");
            Host.RunFrames(2);
            Assert.Equal(1, Live<AxisBoard>());
            Assert.Same(original, AxisBoard.Instance);
        }
        Assert.Equal(11, AxisBoard.Instance.Value);
    }

    [Fact]
    public void Instance_asked_for_while_the_scene_is_built_is_kept_by_its_own_creation_hook()
    {
        AxisBoard? seen = null;
        SceneManager.Register("Level", _ =>
        {
            new SceneObject("Board").AddComponent<AxisBoard>();
            seen = AxisBoard.Instance; // found before its Awake ran
        });
        SceneManager.LoadScene("Level");
        Host.RunFrames(1);
        Assert.NotNull(seen);
        Assert.False(seen!.Duplicate);
        Assert.True(seen == AxisBoard.Instance);
    }

    [Fact]
    public void A_type_whose_hook_does_nothing_is_not_kept_across_scenes()
    {
        SceneManager.Register("Level", _ => new SceneObject("Ground"));
        SceneManager.LoadScene("Level");
        var arrow = SceneArrow.Instance;
        Assert.False(arrow.SceneObject.IsPersistent);
        SceneManager.LoadScene("Level");
        // The variable still holds a reference, so this goes through the component's own equality,
        // under which a destroyed one equals null.
        Assert.True(arrow == null);
        Assert.NotSame(arrow, SceneArrow.Instance);
    }
}
