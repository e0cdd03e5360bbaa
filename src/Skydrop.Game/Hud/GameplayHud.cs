using Skydrop.Game.Run;
using Skydrop.Game.Services;

namespace Skydrop.Game.Hud;

/// <summary>
/// Builds the gameplay HUD laid out for a 16:9 touch screen: bars and portrait top left, mission card top
/// centre, radar, coins and pause top right, the stick bottom left, the ability cluster bottom right, the power
/// bar bottom centre, task panels on the left, and the pause, refill, win, fail and loading panels over it all.
/// Every button is bound to its gameplay operation. Each panel has its own builder in this folder (docs/ui.md
/// lists them); this class lays them out in drawing order and keeps what they share.
/// </summary>
public static class GameplayHud
{
    public sealed class Result
    {
        public Canvas canvas = null!;
        public TaskPanelParts tasks = new();
        public WinPanelParts win = new();
        public HUDObjectContainer navigation = null!;
    }

    /// <summary>Builds the HUD and fills the registries' and the vehicle HUD's fields.</summary>
    public static Result Build(UiObjectsContainer ui, GameUI hud, GameControl driving, GameObjectsContainer objects)
    {
        var r = new Result();
        Canvas canvas = Ui.Canvas("HUD", 0);
        r.canvas = canvas;

        // damage flash under everything else, fully clear until hit
        Image flash = Ui.Panel(canvas, "Damage Flash", new Color(1f, 0.1f, 0.05f, 0f));
        flash.sprite = DamageVignette.Sprite;
        flash.raycastTarget = false;
        hud.damageFlash = flash;

        RectTransform controls = Ui.Group(canvas, "Player Controls", Vector2.zero, Vector2.one);
        ui.playerControlsPanel = controls.gameObject;

        StatusPanel.Build(controls, ui, hud);
        // the target markers and their distances go under the mission card, so the card stays readable
        r.navigation = TopRightPanel.Build(controls, ui, objects);
        MissionPanel.Build(controls, ui);
        ServicesWiring.KeepClearOfBanner(controls, "Status", "Coins", "Coin Flash");
        EnemyBars.Build(controls, ui);
        SideTaskPanel.Build(controls, ui, r.tasks);
        ZombieTaskPanel.Build(controls, ui);
        TouchControls.Build(controls, ui, hud, driving);
        VehiclePanel.Build(controls, hud, driving);
        HelicopterPanel.Build(controls, hud);
        HintCards.Build(controls, ui, objects, driving);

        // the jump-from-spaceship button, shown until the drop
        Button jump = HudKit.PillButton(controls, "Spaceship Jump", "JUMP!", HudIcons.ArrowDown, UiStyle.Accent, new Vector2(0f, 210f), new Vector2(380f, 130f), UiAnchor.Bottom,
            () => GameController.Instance.SpaceShipJump());
        ui.spaceshipJump = jump.gameObject;

        // presses the jump button's actions when the ship drops the player at the end of its route or the
        // level starts on the ground; it is its own array's entry 1, so it acts once and switches itself off
        var repeater = new GameObject("Spaceship Jump Repeater");
        repeater.AddComponent<Skydrop.Game.World.AutoClickDown>().array = new[] { ui.allControls, repeater };

        Canvas overlay = Ui.Canvas("HUD Panels", 10);
        Image fail = Ui.Panel(overlay, "Fail Tint", new Color(0.6f, 0f, 0f, 0.28f));
        ui.gamePlayHudPanel = fail.gameObject;
        fail.gameObject.SetActive(false);
        PauseDialog.Build(overlay, ui);
        RefillDialog.Build(overlay, ui);
        WinDialog.Build(overlay, ui, r.win);
        FailDialog.Build(overlay, ui);
        ServicesWiring.Interstitial(ui.levelWinPanel);
        ServicesWiring.Interstitial(ui.levelFailPanel);
        LoadingPanel.Build(overlay, ui);
        HudPanelKeys.Install(overlay, ui);
        return r;
    }
}
