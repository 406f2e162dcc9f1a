using Furrow.Game.Services;

namespace Furrow.Tests;

public abstract partial class EngineTest
{
    /// <summary>The game's services and the configuration folder outlive a host: every test starts without them.</summary>
    partial void ResetStatics()
    {
        Platform.Reset();
        RemoteConfig.DataFolder = null;
    }
}
