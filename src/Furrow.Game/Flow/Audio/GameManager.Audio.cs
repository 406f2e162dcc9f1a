namespace Furrow.Game.Flow;

// The level's sounds go through the persistent audio controller.
public partial class GameManager
{
    internal void PlayClick() => AudioController.GetOrCreate().PlayOnButtonClick();

    internal void PlayCelebration() => AudioController.GetOrCreate().PlayCelebrationClick();
}
