using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// The persistent runner of delayed actions and routines: any code, static code included, can
/// schedule an action after some seconds without owning a component. Created on first use, it
/// survives every scene change, so what it runs goes on across scene loads; an action scheduled from
/// a scene that has since been replaced still runs.
/// </summary>
public sealed class CoroutineHandler : Behaviour
{
    public const string ObjectName = "CoroutineHandler";

    static readonly HostSlot<CoroutineHandler> slot = new();

    /// <summary>The one handler: found in the loaded scenes or created on an object named "CoroutineHandler".</summary>
    public static CoroutineHandler Instance => slot.GetOrAdd(static () => Furrow.Engine.Services.GetOrCreate<CoroutineHandler>(ObjectName));

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    /// <summary>Starts <paramref name="routine"/> on the handler and returns its handle.</summary>
    public static Routine InvokeCoroutine(IEnumerator routine) => Instance.StartRoutine(routine);

    /// <summary>Stops the routine with this handle.</summary>
    public static void EndCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Invokes <paramref name="action"/> after <paramref name="delay"/> seconds of game time (stalls while paused; 0 means next frame).</summary>
    public static Routine DoDelay(float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Instance.StartRoutine(Delay(delay, action), nameof(Delay));
    }

    public static IEnumerator Delay(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    /// <summary>Invokes <paramref name="Ads"/> after 1 s of real time and <paramref name="afterAds"/> <paramref name="delay"/> real seconds later, whatever the time scale.</summary>
    public static Routine LoadAdsAsync(float delay, Action? Ads, Action? afterAds)
        => Instance.StartRoutine(LoadAds(delay, Ads, afterAds), nameof(LoadAds));

    public static IEnumerator LoadAds(float delay, Action? Ads, Action? afterAds)
    {
        yield return Wait.RealSeconds(1f);
        Ads?.Invoke();
        yield return Wait.RealSeconds(delay);
        afterAds?.Invoke();
    }
}
