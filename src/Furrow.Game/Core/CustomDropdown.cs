using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Core;

/// <summary>
/// A drop-down list without a click blocker: while its list is open nothing is put behind it, so a
/// press outside the list still reaches the control underneath and leaves the list open. It closes
/// when an option is picked, when the drop-down itself is pressed again, or when it is hidden.
/// </summary>
public class CustomDropdown : Dropdown
{
    protected override SceneObject? CreateBlocker(Canvas rootCanvas) => null;

    protected override void DestroyBlocker(SceneObject? blockerObject) => base.DestroyBlocker(blockerObject);
}
