using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Game.Core;

/// <summary>
/// Keeps its object's pose between runs under <see cref="ID"/>. At scene start it joins the level's
/// save chain and, when a pose was saved, puts its object there.
/// </summary>
public class SaveEntity : Behaviour
{
    /// <summary>The key the pose is saved under; unique per saved object.</summary>
    public string ID = "";

    protected override void Start()
    {
        if (string.IsNullOrEmpty(ID))
        {
            Log.Warning($"{SceneObject.Name}: SaveEntity has no ID; its pose is neither saved nor restored.");
            return;
        }
        GameManager.AddSaveAction(SaveData);
        DataHandler.dataName = ID;
        var pose = DataHandler.Get<WorldPose>();
        if (pose is not null) Notification.SetTransformValues(Transform, pose);
    }

    /// <summary>Saves the object's current pose under <see cref="ID"/>.</summary>
    public void SaveData()
    {
        if (string.IsNullOrEmpty(ID)) return;
        DataHandler.dataName = ID;
        DataHandler.Save(Notification.GetTransformValues(Transform));
    }
}
