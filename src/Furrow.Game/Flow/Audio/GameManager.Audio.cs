namespace Furrow.Game.Flow;

// The level's sounds go through the persistent audio controller.
public partial class GameManager
{
    partial void PlayClick() => AudioController.GetOrCreate().PlayOnButtonClick();

    partial void PlayCelebration() => AudioController.GetOrCreate().PlayCelebrationClick();
}
