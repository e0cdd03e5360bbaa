using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

/// <summary>The level's objective line, reached from the vehicles (a scene without a level shows nothing).</summary>
public static class Objectives
{
    public static void ShowText(int code)
    {
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        if (objects == null || !objects.currentLevelControllerGameObject.IsAlive()) return;
        objects.currentLevelController_Script.ShowText(code);
    }
}
