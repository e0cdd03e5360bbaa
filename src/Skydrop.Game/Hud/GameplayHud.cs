using Skydrop.Game.Menu;
using Skydrop.Game.Run;
using Skydrop.Game.Services;
using Skydrop.Game.Vehicles;

namespace Skydrop.Game.Hud;

/// <summary>The objects of the free-roam task panel, for the side-task component that fills them.</summary>
public sealed class TaskPanelParts
{
    public readonly List<Text> task = new();
    public readonly List<Image> doneTask = new();
    public Text taskReward = null!;
}

/// <summary>The texts and buttons of the win panel, for the reward counter that runs on it.</summary>
public sealed class WinPanelParts
{
    public Text killsCountText = null!, killsRewardText = null!, levelCompleteRewardText = null!, totalRewardText = null!;
    public readonly List<GameObject> buttonsToDisable = new();
}

/// <summary>
/// Builds the gameplay HUD laid out for a 16:9 touch screen: bars and portrait top left, mission card top
/// centre, radar, coins and pause top right, the stick bottom left, the ability cluster bottom right, the power
/// bar bottom centre, task panels on the left, and the pause, refill, win, fail and loading panels over it all.
/// Every button is bound to its gameplay operation.
/// </summary>
public static class GameplayHud
{
    public static readonly Color Panel = new(0.06f, 0.08f, 0.14f, 0.82f);
    static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    static readonly Color HealthGreen = Color.Hex("#3DDC84"), SprintCyan = Color.Hex("#36CFFF"), LaserRed = Color.Hex("#FF4D4D");
    static readonly Color Gold = Color.Hex("#FFC93C"), Violet = Color.Hex("#9B5CFF"), Green = Color.Hex("#27AE60"), Blue = Color.Hex("#2D9CDB");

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
        flash.raycastTarget = false;
        hud.damageFlash = flash;

        RectTransform controls = Ui.Group(canvas, "Player Controls", Vector2.zero, Vector2.one);
        ui.playerControlsPanel = controls.gameObject;

        BuildStatus(controls, ui, hud);
        BuildMission(controls, ui);
        BuildTopRight(controls, ui, objects, r);
        ServicesWiring.KeepClearOfBanner(controls, "Status", "Coins", "Coin Flash");
        BuildEnemyBars(controls, ui);
        BuildTaskPanels(controls, ui, r.tasks);
        BuildControls(controls, ui, hud, driving);
        BuildVehicleAndHelicopter(controls, hud, driving);
        BuildHints(controls, ui, objects, driving);

        // the jump-from-spaceship button, shown until the drop
        Button jump = PillButton(controls, "Spaceship Jump", "JUMP!", HudIcons.ArrowDown, UiStyle.Accent, new Vector2(0f, 210f), new Vector2(380f, 130f), UiAnchor.Bottom,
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
        BuildPause(overlay, ui);
        BuildRefill(overlay, ui);
        BuildWin(overlay, ui, r.win);
        BuildFail(overlay, ui);
        ServicesWiring.Interstitial(ui.levelWinPanel);
        ServicesWiring.Interstitial(ui.levelFailPanel);
        BuildLoading(overlay, ui);
        HudPanelKeys.Install(overlay, ui);
        return r;
    }

    // ---- top left: portrait, health and energy ----

    static void BuildStatus(RectTransform parent, UiObjectsContainer ui, GameUI hud)
    {
        Image card = Ui.Card(parent, "Status", new Vector2(300f, -95f), new Vector2(560f, 150f), Panel, UiAnchor.TopLeft);
        card.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        Image portrait = Ui.Image(card, "Portrait", new Vector2(-205f, 0f), new Vector2(112f, 112f), UiStyle.Accent, Sprites.Circle);
        Ui.Image(portrait, "Portrait Ring", Vector2.zero, new Vector2(112f, 112f), Color.white, Sprites.Ring);
        Ui.Image(portrait, "Hero Icon", Vector2.zero, new Vector2(64f, 64f), Color.white, HudIcons.Star);

        Ui.Image(card, "Health Icon", new Vector2(-118f, 40f), new Vector2(34f, 34f), HealthGreen, HudIcons.Heart);
        ui.healthBar = Ui.Bar(card, "Health Bar", new Vector2(70f, 40f), new Vector2(330f, 30f), HealthGreen, 1f, new Color(0f, 0f, 0f, 0.45f));
        Ui.Image(card, "Sprint Icon", new Vector2(-118f, -4f), new Vector2(30f, 30f), SprintCyan, HudIcons.Chevrons);
        hud.sprintBar = Ui.Bar(card, "Sprint Bar", new Vector2(70f, -4f), new Vector2(330f, 20f), SprintCyan, 1f, new Color(0f, 0f, 0f, 0.45f));
        Ui.Image(card, "Laser Icon", new Vector2(-118f, -42f), new Vector2(30f, 30f), LaserRed, HudIcons.Target);
        hud.laserBar = Ui.Bar(card, "Laser Bar", new Vector2(70f, -42f), new Vector2(330f, 20f), LaserRed, 1f, new Color(0f, 0f, 0f, 0.45f));
    }

    // ---- top centre: mission statement and the objective line ----

    static void BuildMission(RectTransform parent, UiObjectsContainer ui)
    {
        // the statement object holds the card, so showing it (mission mode) shows the whole card
        Text statement = Ui.Text(parent, "Mission Statement", "", new Vector2(0f, -82f), new Vector2(780f, 128f), 30, Color.white, TextAnchor.UpperLeft, true, UiAnchor.Top);
        ui.missionStatmentText = statement;
        Image card = Ui.Card(statement, "Mission Card", Vector2.zero, new Vector2(780f, 128f), Panel);
        Image badge = Ui.Image(card, "Mission Badge", new Vector2(-330f, 0f), new Vector2(84f, 84f), UiStyle.Danger, Sprites.Circle);
        Ui.Image(badge, "Mission Icon", Vector2.zero, new Vector2(50f, 50f), Color.white, HudIcons.Target);
        Ui.Text(card, "Mission Label", "MISSION", new Vector2(40f, 36f), new Vector2(620f, 40f), 26, Gold, TextAnchor.MiddleLeft, true);
        Text mission = Ui.Text(card, "Mission Text", "", new Vector2(40f, -14f), new Vector2(620f, 72f), 28, Color.white, TextAnchor.MiddleLeft, false);
        mission.resizeTextForBestFit = true;
        mission.resizeTextMinSize = 18;
        mission.resizeTextMaxSize = 28;
        ui.missionModeText = mission;
        statement.gameObject.SetActive(false);

        Text objective = Ui.Text(parent, "Objective", "", new Vector2(0f, -176f), new Vector2(700f, 54f), 34, Gold, TextAnchor.MiddleCenter, true, UiAnchor.Top);
        objective.gameObject.AddComponent<TextPop>();
        objective.gameObject.AddComponent<Animator>().runtimeAnimatorController = ObjectivePopIn();
        ui.submissionText = objective;
        objective.gameObject.SetActive(false);
    }

    /// <summary>The objective line's controller: its "TextAnimation" state plays the pop-in.</summary>
    static AnimatorController ObjectivePopIn()
    {
        var c = new AnimatorController("Objective Text");
        c.AddState("Idle");
        var clip = new AnimationClip("TextAnimation", 0.35f);
        clip.AddEvent(new AnimationEvent(0f, nameof(TextPop.Pop)));
        c.AddState("TextAnimation", clip);
        return c;
    }

    // ---- top right: radar, coins, pause, coin flash ----

    static void BuildTopRight(RectTransform parent, UiObjectsContainer ui, GameObjectsContainer objects, Result r)
    {
        Button pause = RoundButton(parent, "Pause Button", HudIcons.Pause, Panel, new Vector2(-320f, -75f), 96f, UiAnchor.TopRight,
            () => GameController.Instance.PauseButtonPressed());
        ui.pauseButton = pause.gameObject;

        Image coins = Ui.Card(parent, "Coins", new Vector2(135f, -215f), new Vector2(230f, 76f), Panel, UiAnchor.TopLeft);
        Ui.Image(coins, "Coin Icon", new Vector2(-76f, 0f), new Vector2(50f, 50f), Gold, HudIcons.Coin);
        Text coinText = Ui.Text(coins, "Coin Count", "0", new Vector2(24f, 0f), new Vector2(150f, 60f), 36, Color.white, TextAnchor.MiddleLeft, true);
        coinUpdate label = coins.gameObject.AddComponent<coinUpdate>();
        label.coinText = coinText;

        Image cash = Ui.Card(parent, "Coin Flash", new Vector2(370f, -215f), new Vector2(200f, 60f), new Color(1f, 0.78f, 0.2f, 0.92f), UiAnchor.TopLeft);
        Ui.Image(cash, "Coin Flash Icon", new Vector2(-62f, 0f), new Vector2(40f, 40f), Color.white, HudIcons.Coin);
        Ui.Text(cash, "Coin Flash Text", "+ COINS", new Vector2(22f, 0f), new Vector2(140f, 50f), 28, Color.white, TextAnchor.MiddleLeft, true);
        cash.gameObject.AddComponent<TimedHide>().seconds = 1.3f;
        ui.cashCollider = cash.gameObject;
        cash.gameObject.SetActive(false);

        // navigation kit: the radar and the edge indicators, shown in mission mode once the player drops
        RectTransform nav = Ui.Group(parent, "HUD Object Container", Vector2.zero, Vector2.one);
        Image radar = Ui.Image(nav, "Radar", new Vector2(-140f, -140f), new Vector2(230f, 230f), new Color(0.05f, 0.12f, 0.2f, 0.75f), Sprites.Circle, UiAnchor.TopRight);
        Ui.Image(radar, "Radar Ring Outer", Vector2.zero, new Vector2(230f, 230f), new Color(0.4f, 0.85f, 1f, 0.55f), Sprites.Ring);
        Ui.Image(radar, "Radar Ring Inner", Vector2.zero, new Vector2(120f, 120f), new Color(0.4f, 0.85f, 1f, 0.35f), Sprites.Ring);
        Ui.Image(radar, "Radar Cross H", Vector2.zero, new Vector2(210f, 2f), new Color(0.4f, 0.85f, 1f, 0.25f));
        Ui.Image(radar, "Radar Cross V", Vector2.zero, new Vector2(2f, 210f), new Color(0.4f, 0.85f, 1f, 0.25f));
        Ui.Image(radar, "Radar Player", Vector2.zero, new Vector2(30f, 30f), Color.white, HudIcons.ArrowUp);
        Ui.Text(radar, "Radar North", "N", new Vector2(0f, 96f), new Vector2(40f, 30f), 22, Color.white, TextAnchor.MiddleCenter, true);
        RectTransform area = Ui.Group(nav, "Indicators", Vector2.zero, Vector2.one);
        HUDObjectContainer kit = nav.gameObject.AddComponent<HUDObjectContainer>();
        kit.indicatorArea = area;
        kit.radar = radar.rectTransform;
        kit.arrowSprite = HudIcons.ArrowUp;
        kit.edgeArrows = new[] { HudIcons.ArrowRight, HudIcons.ArrowUp, HudIcons.ArrowLeft, HudIcons.ArrowDown };
        kit.onScreenSprite = HudIcons.Diamond;
        kit.dotSprite = Sprites.Circle;
        r.navigation = kit;
        objects.HUDObjectContainer = nav.gameObject;
        nav.gameObject.SetActive(false);
    }

    // ---- enemy bars (boss levels) ----

    static void BuildEnemyBars(RectTransform parent, UiObjectsContainer ui)
    {
        (GameObject bar, Text name) Make(string id, float y)
        {
            Image plate = Ui.Card(parent, "Enemy Bar " + id, new Vector2(0f, y), new Vector2(600f, 84f), Panel, UiAnchor.Top);
            // the fill is the plate's first child: the enemy's health is its fill amount
            Image fill = Ui.Image(plate, "Enemy Health", new Vector2(24f, -16f), new Vector2(490f, 24f), LaserRed, Sprites.RoundedRect);
            fill.type = Image.Type.Filled;
            fill.fillMethod = Image.FillMethod.Horizontal;
            fill.fillOrigin = (int)Image.OriginHorizontal.Left;
            fill.fillAmount = 1f;
            Image frame = Ui.Image(plate, "Enemy Health Frame", new Vector2(24f, -16f), new Vector2(494f, 28f), new Color(1f, 1f, 1f, 0.6f), Sprites.RoundedOutline);
            frame.type = Image.Type.Sliced;
            Ui.Image(plate, "Enemy Icon", new Vector2(-262f, 0f), new Vector2(50f, 50f), Violet, HudIcons.Skull);
            Text n = Ui.Text(plate, "Enemy Name", "", new Vector2(20f, 18f), new Vector2(500f, 36f), 26, Color.white, TextAnchor.MiddleLeft, true);
            plate.gameObject.SetActive(false);
            return (plate.gameObject, n);
        }
        var a = Make("A", -252f);
        var b = Make("B", -346f);
        ui.enemyHealthBar = a.bar;
        ui.enemyName = a.name;
        ui.enemyHealthBar1 = b.bar;
        ui.enemyName1 = b.name;
    }

    // ---- task panels ----

    static void BuildTaskPanels(RectTransform parent, UiObjectsContainer ui, TaskPanelParts tasks)
    {
        // free-roam side tasks (mode 0)
        RectTransform free = Ui.Group(parent, "Submission Panel", new Vector2(230f, 90f), new Vector2(420f, 300f), UiAnchor.Left);
        PillButton(free, "Tasks Button", "TASKS", HudIcons.List, Blue, new Vector2(-110f, 118f), new Vector2(200f, 64f), null,
            () => GameController.Instance.SubmissionPanel());
        Image inner = Ui.Card(free, "Submission Panel Inner", new Vector2(0f, -32f), new Vector2(420f, 220f), Panel);
        for (int i = 0; i < 3; i++)
        {
            float y = 70f - i * 52f;
            Text t = Ui.Text(inner, "Task " + i, "", new Vector2(-20f, y), new Vector2(330f, 44f), 28, Color.white, TextAnchor.MiddleLeft, false);
            Image tick = Ui.Image(inner, "Task Done " + i, new Vector2(176f, y), new Vector2(38f, 38f), Green, Sprites.Check);
            tick.gameObject.SetActive(false);
            tasks.task.Add(t);
            tasks.doneTask.Add(tick);
        }
        Ui.Image(inner, "Reward Icon", new Vector2(-160f, -84f), new Vector2(34f, 34f), Gold, HudIcons.Coin);
        tasks.taskReward = Ui.Text(inner, "Task Reward", "", new Vector2(-20f, -84f), new Vector2(240f, 40f), 28, Gold, TextAnchor.MiddleLeft, true);
        ui.SubmissionPanel = free.gameObject;
        ui.submissionPanelInner = inner.gameObject;
        free.gameObject.SetActive(false);

        // zombie mode task
        RectTransform zombie = Ui.Group(parent, "Zombie Task Panel", new Vector2(230f, 90f), new Vector2(420f, 260f), UiAnchor.Left);
        PillButton(zombie, "Zombie Task Button", "TASK", HudIcons.Skull, Violet, new Vector2(-110f, 98f), new Vector2(200f, 64f), null,
            () => GameController.Instance.SubmissionPanelForZombie());
        Image zInner = Ui.Card(zombie, "Zombie Task Inner", new Vector2(0f, -30f), new Vector2(420f, 170f), Panel);
        Text task = Ui.Text(zInner, "Zombie Task", "", new Vector2(0f, 28f), new Vector2(380f, 70f), 30, Color.white, TextAnchor.MiddleLeft, true);
        task.resizeTextForBestFit = true;
        task.resizeTextMinSize = 18;
        task.resizeTextMaxSize = 30;
        Ui.Image(zInner, "Zombie Reward Icon", new Vector2(-160f, -44f), new Vector2(36f, 36f), Gold, HudIcons.Coin);
        Text reward = Ui.Text(zInner, "Zombie Reward", "", new Vector2(-20f, -44f), new Vector2(240f, 44f), 30, Gold, TextAnchor.MiddleLeft, true);
        ui.zombieModeTask = task;
        ui.zombieModeReward = reward;
        ui.submissionPanelZombieMode = zombie.gameObject;
        ui.submissionPanelInnerZombie = zInner.gameObject;
        zombie.gameObject.SetActive(false);
    }

    // ---- touch controls ----

    static void BuildControls(RectTransform parent, UiObjectsContainer ui, GameUI hud, GameControl driving)
    {
        RectTransform all = Ui.Group(parent, "All Controls", Vector2.zero, Vector2.one);
        ui.allControls = all.gameObject;

        // movement stick
        Image ring = Ui.Image(all, "Joystick", new Vector2(250f, 250f), new Vector2(300f, 300f), new Color(1f, 1f, 1f, 0.08f), Sprites.Circle, UiAnchor.BottomLeft);
        ring.raycastTarget = true;
        Ui.Image(ring, "Joystick Ring", Vector2.zero, new Vector2(300f, 300f), new Color(1f, 1f, 1f, 0.35f), Sprites.Ring);
        Image knob = Ui.Image(ring, "Joystick Knob", Vector2.zero, new Vector2(130f, 130f), new Color(1f, 1f, 1f, 0.55f), Sprites.Circle);
        Ui.AddShadow(knob);
        TouchJoystick stick = ring.gameObject.AddComponent<TouchJoystick>();
        stick.knob = knob.rectTransform;
        hud.playerControl = ring.gameObject;

        // ability cluster, bottom right
        GameObject jump = RoundButton(all, "Jump", HudIcons.ArrowUp, UiStyle.Accent, new Vector2(-180f, 180f), 190f, UiAnchor.BottomRight,
            () => GameControl.Instance.Jumping()).gameObject;
        GameObject kick = HoldRound(all, "Kick", HudIcons.Impact, UiStyle.Danger, new Vector2(-395f, 120f), 130f,
            () => GameController.Instance.KickMe(), () => GameController.Instance.Stopkick());
        GameObject sprint = HoldRound(all, "Sprint", HudIcons.Chevrons, SprintCyan * 0.85f, new Vector2(-165f, 405f), 130f,
            () => GameController.Instance.TrueCheck(), () => GameController.Instance.FalseCheck());
        GameObject laser = HoldRound(all, "Laser", HudIcons.Target, LaserRed, new Vector2(-355f, 325f), 130f,
            () => GameController.Instance.LaserFire(), () => GameController.Instance.LaserFireOff());
        // the rope shoots while held: release (button, key or touch) lets go
        GameObject web = HoldRound(all, "Rope", HudIcons.Grapple, Blue, new Vector2(-540f, 165f), 120f,
            () => GameController.Instance.ThroughWeb(true), () => GameController.Instance.ThroughWeb(false));
        ui.jump = jump; ui.kick = kick; ui.sprint = sprint; ui.laserFire = laser; ui.playerWeb = web;

        // the five powers along the bottom
        Sprite[] icons = { HudIcons.Bolt, HudIcons.Flame, HudIcons.Star, HudIcons.Impact, HudIcons.Rotor };
        Color[] colors = { Color.Hex("#F2C94C"), Color.Hex("#F2994A"), Color.Hex("#BB6BD9"), Color.Hex("#56CCF2"), Color.Hex("#6FCF97") };
        Action[] presses =
        {
            () => GameController.Instance.PowerNoOne(), () => GameController.Instance.PowerNoTwo(), () => GameController.Instance.PowerNoThree(),
            () => GameController.Instance.PowerNoFour(), () => GameController.Instance.PowerNoFive(),
        };
        var powers = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            powers[i] = RoundButton(all, "Power " + (i + 1), icons[i], colors[i], new Vector2(-260f + i * 130f, 85f), 104f, UiAnchor.Bottom, presses[i]).gameObject;
            Ui.Text(powers[i].GetComponent<RectTransform>()!, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(34f, -34f), new Vector2(36f, 36f), 22, Color.white, TextAnchor.MiddleCenter, true);
        }
        ui.power_1 = powers[0]; ui.power_2 = powers[1]; ui.power_3 = powers[2]; ui.power_4 = powers[3];
        ui.power_5 = powers[4];

        // crosshair
        RectTransform cross = Ui.Group(all, "Crosshair", Vector2.zero, new Vector2(70f, 70f), UiAnchor.Center);
        Ui.Image(cross, "Crosshair Shade", Vector2.zero, new Vector2(68f, 68f), new Color(0f, 0f, 0f, 0.45f), Sprites.Ring);
        Ui.Image(cross, "Crosshair Ring", Vector2.zero, new Vector2(62f, 62f), new Color(1f, 1f, 1f, 0.95f), Sprites.Ring);
        Ui.AddShadow(Ui.Image(cross, "Crosshair Dot", Vector2.zero, new Vector2(12f, 12f), UiStyle.Danger, Sprites.Circle));
        hud.crosshair = cross.gameObject;

        hud.buttonArray.Clear();
        hud.buttonArray.AddRange(new[] { jump, kick, sprint, laser, web, powers[0], powers[1], powers[2], powers[3], powers[4] });
        all.gameObject.SetActive(false);
    }

    // ---- driving and flying ----

    static void BuildVehicleAndHelicopter(RectTransform parent, GameUI hud, GameControl driving)
    {
        Button getIn = RoundButton(parent, "Get In", HudIcons.Car, Green, new Vector2(-180f, 600f), 120f, UiAnchor.BottomRight,
            () => GameControl.Instance.GetInVehicle());
        driving.getInButton = getIn.gameObject;
        getIn.gameObject.SetActive(false);

        RectTransform vehicle = Ui.Group(parent, "Vehicle Control Panel", Vector2.zero, Vector2.one);
        HoldAxis(vehicle, "Steer Left", HudIcons.ArrowLeft, new Vector2(150f, 170f), UiAnchor.BottomLeft, "Horizontal", -1f);
        HoldAxis(vehicle, "Steer Right", HudIcons.ArrowRight, new Vector2(350f, 170f), UiAnchor.BottomLeft, "Horizontal", 1f);
        HoldAxis(vehicle, "Accelerate", HudIcons.ArrowUp, new Vector2(-170f, 250f), UiAnchor.BottomRight, "Vertical", 1f);
        HoldAxis(vehicle, "Brake", HudIcons.ArrowDown, new Vector2(-370f, 150f), UiAnchor.BottomRight, "Vertical", -1f);
        RoundButton(vehicle, "Get Out", HudIcons.Exit, UiStyle.Danger, new Vector2(-180f, 600f), 110f, UiAnchor.BottomRight,
            () => GameControl.Instance.GetOutVehicle());
        hud.vehicleControlPanel = vehicle.gameObject;
        vehicle.gameObject.SetActive(false);

        Button heliIn = RoundButton(parent, "Helicopter Enter", HudIcons.Rotor, Blue, new Vector2(-330f, 600f), 120f, UiAnchor.BottomRight, () =>
        {
            GameController.Instance.GetInheliCopter();
            GameController.Instance.SetPanelActive();
        });
        hud.helicopterEnterButton = heliIn.gameObject;
        heliIn.gameObject.SetActive(false);

        RectTransform heli = Ui.Group(parent, "Helicopter Panel", Vector2.zero, Vector2.one);
        HoldAxis(heli, "Rise", HudIcons.ArrowUp, new Vector2(-170f, 330f), UiAnchor.BottomRight, HelicopterController.LiftAxis, 1f);
        HoldAxis(heli, "Descend", HudIcons.ArrowDown, new Vector2(-170f, 150f), UiAnchor.BottomRight, HelicopterController.LiftAxis, -1f);
        RoundButton(heli, "Helicopter Exit", HudIcons.Exit, UiStyle.Danger, new Vector2(-180f, 600f), 110f, UiAnchor.BottomRight,
            () => GameController.Instance.GetOutheliCopter());
        hud.helicopterPanel = heli.gameObject;
        heli.gameObject.SetActive(false);
    }

    // ---- hint cards ----

    static void BuildHints(RectTransform parent, UiObjectsContainer ui, GameObjectsContainer objects, GameControl driving)
    {
        Image car = Ui.Card(parent, "Car Tutorial", new Vector2(0f, -300f), new Vector2(760f, 120f), new Color(0.1f, 0.45f, 0.25f, 0.9f), UiAnchor.Top);
        Ui.Image(car, "Car Tutorial Icon", new Vector2(-320f, 0f), new Vector2(70f, 70f), Color.white, HudIcons.Car);
        Ui.Text(car, "Car Tutorial Text", "Walk to the driver's door of the car beside you and press G (or the car button) to steal it.", new Vector2(40f, 0f), new Vector2(620f, 100f), 28,
            Color.white, TextAnchor.MiddleLeft, true);
        car.gameObject.AddComponent<TimedHide>().seconds = 8f;
        ui.carTutorialMissionMode = car.gameObject;
        car.gameObject.SetActive(false);

        Image tip = Ui.Card(parent, "Tutorial", new Vector2(0f, 40f), new Vector2(760f, 260f), Panel);
        Ui.Image(tip, "Tutorial Icon", new Vector2(-300f, 40f), new Vector2(90f, 90f), Gold, HudIcons.Car);
        Ui.Text(tip, "Tutorial Title", "GRAB A RIDE", new Vector2(50f, 75f), new Vector2(560f, 50f), 38, Gold, TextAnchor.MiddleLeft, true);
        Ui.Text(tip, "Tutorial Text", "Any car, bus, van or motorbike in the city is yours: walk to its door and press G or the car button.",
            new Vector2(50f, 5f), new Vector2(560f, 90f), 26, Color.white, TextAnchor.MiddleLeft, false);
        Ui.Button(tip, "Tutorial OK", "GOT IT", new Vector2(0f, -82f), new Vector2(220f, 70f), () => GameControl.Instance.OffTutorial(), Green);
        objects.tutorial = tip.gameObject;
        tip.gameObject.SetActive(false);
    }

    // ---- panels over the game ----

    static Image Dialog(Canvas overlay, string name, string title, Color titleColor, Vector2 size, Sprite? icon)
    {
        Image dim = Ui.Panel(overlay, name, Dim);
        Image card = Ui.Card(dim, name + " Card", Vector2.zero, size, new Color(0.08f, 0.1f, 0.18f, 0.97f));
        Image band = Ui.Image(card, "Title Band", new Vector2(0f, size.y * 0.5f - (icon != null ? 112f : 60f)), new Vector2(size.x - 40f, 86f), titleColor);
        Ui.Round(band, 22f);
        Ui.Text(band, "Title", title, 50, Color.white, TextAnchor.MiddleCenter, true);
        if (icon != null)
        {
            Image badge = Ui.Image(card, "Badge", new Vector2(0f, size.y * 0.5f - 6f), new Vector2(110f, 110f), titleColor, Sprites.Circle);
            Ui.Image(badge, "Badge Ring", Vector2.zero, new Vector2(110f, 110f), Color.white, Sprites.Ring);
            Ui.Image(badge, "Badge Icon", Vector2.zero, new Vector2(62f, 62f), Color.white, icon);
        }
        dim.gameObject.SetActive(false);
        return card;
    }

    static void BuildPause(Canvas overlay, UiObjectsContainer ui)
    {
        Image card = Dialog(overlay, "Pause Panel", "PAUSED", Blue, new Vector2(760f, 640f), HudIcons.Pause);
        Ui.Text(card, "Sensitivity Label", "Camera sensitivity", new Vector2(0f, 110f), new Vector2(600f, 50f), 30, Color.white, TextAnchor.MiddleCenter, true);
        Slider s = Ui.Slider(card, "Sensitivity", new Vector2(0f, 55f), new Vector2(560f, 56f), 0.1f, 1f, 0.5f, v => PlayerPrefsHandler.SliderValue = v);
        card.gameObject.AddComponent<PausePannelSettings>().s = s;
        PillButton(card, "Resume", "RESUME", HudIcons.Play, Green, new Vector2(0f, -60f), new Vector2(420f, 92f), null, () => GameController.Instance.ResumeButtonPressed());
        PillButton(card, "Restart", "RESTART", HudIcons.Restart, Blue, new Vector2(-145f, -190f), new Vector2(290f, 86f), null, () => GameController.Instance.RestartButtonPressed());
        PillButton(card, "Main Menu", "MENU", HudIcons.Home, UiStyle.Accent, new Vector2(165f, -190f), new Vector2(250f, 86f), null, () => GameController.Instance.MainMenuButtonPressed());
        ui.pausePanel = card.transform.parent!.gameObject;
    }

    static void BuildRefill(Canvas overlay, UiObjectsContainer ui)
    {
        Image card = Dialog(overlay, "Watch Ads Panel", "OUT OF ENERGY", SprintCyan * 0.8f, new Vector2(760f, 480f), HudIcons.Bolt);
        Ui.Text(card, "Refill Text", "Watch a short video to fill your sprint and laser energy.", new Vector2(0f, 20f), new Vector2(620f, 110f), 32, Color.white, TextAnchor.MiddleCenter, false);
        // the refill is the video's reward: the button plays the video and the ad layer pays WatchAdsButton
        ServicesWiring.RefillVideo(card, PillButton(card, "Watch Video", "WATCH VIDEO", HudIcons.Video, Green, new Vector2(0f, -130f), new Vector2(460f, 96f), null, () => { }));
        RoundButton(card, "Close Refill", HudIcons.Close, UiStyle.Danger, new Vector2(350f, 210f), 76f, null, () => GameController.Instance.CrossButtonPressed());
        ui.watchAdsPanel = card.transform.parent!.gameObject;
    }

    static void BuildWin(Canvas overlay, UiObjectsContainer ui, WinPanelParts win)
    {
        Image card = Dialog(overlay, "Level Win Panel", "LEVEL COMPLETE!", Green, new Vector2(860f, 760f), HudIcons.Star);
        Text Row(string label, float y, Color color)
        {
            Image row = Ui.Image(card, label + " Row", new Vector2(0f, y), new Vector2(700f, 72f), new Color(1f, 1f, 1f, 0.06f));
            Ui.Round(row, 18f);
            Ui.Text(row, label + " Label", label, new Vector2(-150f, 0f), new Vector2(360f, 60f), 32, Color.white, TextAnchor.MiddleLeft, true);
            if (label != "Kills") Ui.Image(row, label + " Coin", new Vector2(170f, 0f), new Vector2(40f, 40f), Gold, HudIcons.Coin);
            return Ui.Text(row, label + " Value", "0", new Vector2(240f, 0f), new Vector2(200f, 60f), 34, color, TextAnchor.MiddleRight, true);
        }
        win.killsCountText = Row("Kills", 150f, Color.white);
        win.killsRewardText = Row("Kill Reward", 68f, Gold);
        win.levelCompleteRewardText = Row("Level Reward", -14f, Gold);
        win.totalRewardText = Row("Total", -102f, Gold);
        win.buttonsToDisable.Add(PillButton(card, "Next", "NEXT", HudIcons.Next, Green, new Vector2(0f, -222f), new Vector2(420f, 92f), null, () => GameController.Instance.NextButtonPressed()).gameObject);
        win.buttonsToDisable.Add(PillButton(card, "Win Restart", "REPLAY", HudIcons.Restart, Blue, new Vector2(-150f, -320f), new Vector2(280f, 80f), null, () => GameController.Instance.RestartButtonPressed()).gameObject);
        win.buttonsToDisable.Add(PillButton(card, "Win Menu", "MENU", HudIcons.Home, UiStyle.Accent, new Vector2(150f, -320f), new Vector2(280f, 80f), null, () => GameController.Instance.MainMenuButtonPressed()).gameObject);
        ui.levelWinPanel = card.transform.parent!.gameObject;
        LevelWinHandler counter = ui.levelWinPanel.AddComponent<LevelWinHandler>();
        counter.killsCountText = win.killsCountText;
        counter.killsRewardText = win.killsRewardText;
        counter.levelCompleteRewardText = win.levelCompleteRewardText;
        counter.totalRewardText = win.totalRewardText;
        counter.buttonsToDisable.AddRange(win.buttonsToDisable);
    }

    static void BuildFail(Canvas overlay, UiObjectsContainer ui)
    {
        Image card = Dialog(overlay, "Level Fail Panel", "MISSION FAILED", UiStyle.Danger, new Vector2(760f, 480f), HudIcons.Skull);
        Ui.Text(card, "Fail Text", "You were taken down. Try again!", new Vector2(0f, 30f), new Vector2(620f, 80f), 34, Color.white, TextAnchor.MiddleCenter, false);
        PillButton(card, "Fail Restart", "TRY AGAIN", HudIcons.Restart, Green, new Vector2(0f, -70f), new Vector2(440f, 96f), null, () => GameController.Instance.RestartButtonPressed());
        PillButton(card, "Fail Menu", "MENU", HudIcons.Home, UiStyle.Accent, new Vector2(0f, -180f), new Vector2(300f, 80f), null, () => GameController.Instance.MainMenuButtonPressed());
        ui.levelFailPanel = card.transform.parent!.gameObject;
    }

    static void BuildLoading(Canvas overlay, UiObjectsContainer ui)
    {
        Image back = Ui.Panel(overlay, "Loading Panel", new Color(0.04f, 0.06f, 0.12f, 1f));
        Ui.Text(back, "Loading Title", "SKYDROP", new Vector2(0f, 120f), new Vector2(900f, 160f), 120, UiStyle.Accent, TextAnchor.MiddleCenter, true);
        Image bar = Ui.Bar(back, "Loading Bar", new Vector2(0f, -80f), new Vector2(900f, 36f), UiStyle.Accent, 0f);
        Text value = Ui.Text(back, "Loading Value", "LOADING... 0%", new Vector2(0f, -150f), new Vector2(900f, 60f), 36, Color.white, TextAnchor.MiddleCenter, true);
        SceneLoader loader = back.gameObject.AddComponent<SceneLoader>();
        loader.sceneName_s = "MainMenu";
        loader.loadingBar_I = bar;
        loader.loadingValue_T = value;
        ui.loadingPanel = back.gameObject;
        back.gameObject.SetActive(false);
    }

    // ---- widgets ----

    static Button RoundButton(Component parent, string name, Sprite icon, Color color, Vector2 pos, float size, Vector2? anchor, Action onClick)
    {
        Button b = Ui.Button(parent, name, "", pos, new Vector2(size, size), onClick, color, anchor, 0, null, size * 0.5f);
        Image img = b.GetComponent<Image>()!;
        img.sprite = Sprites.Circle;
        img.type = Image.Type.Simple;
        Ui.Image(img, "Rim", Vector2.zero, new Vector2(size, size), new Color(1f, 1f, 1f, 0.55f), Sprites.Ring);
        Ui.Image(img, "Icon", Vector2.zero, new Vector2(size * 0.56f, size * 0.56f), Color.white, icon);
        return b;
    }

    static GameObject HoldRound(Component parent, string name, Sprite icon, Color color, Vector2 pos, float size, Action down, Action up)
    {
        Image img = Ui.Image(parent, name, pos, new Vector2(size, size), color, Sprites.Circle, UiAnchor.BottomRight);
        img.raycastTarget = true;
        Ui.AddShadow(img);
        Ui.Image(img, "Rim", Vector2.zero, new Vector2(size, size), new Color(1f, 1f, 1f, 0.55f), Sprites.Ring);
        Ui.Image(img, "Icon", Vector2.zero, new Vector2(size * 0.56f, size * 0.56f), Color.white, icon);
        HoldButton h = img.gameObject.AddComponent<HoldButton>();
        h.onDown.AddListener(down);
        h.onUp.AddListener(up);
        return img.gameObject;
    }

    /// <summary>A held arrow that writes a virtual axis (vehicle and helicopter pads).</summary>
    static void HoldAxis(Component parent, string name, Sprite icon, Vector2 pos, Vector2 anchor, string axis, float value)
    {
        Image img = Ui.Image(parent, name, pos, new Vector2(150f, 150f), new Color(1f, 1f, 1f, 0.2f), Sprites.Circle, anchor);
        img.raycastTarget = true;
        Ui.Image(img, "Rim", Vector2.zero, new Vector2(150f, 150f), new Color(1f, 1f, 1f, 0.6f), Sprites.Ring);
        Ui.Image(img, "Icon", Vector2.zero, new Vector2(80f, 80f), Color.white, icon);
        HoldButton h = img.gameObject.AddComponent<HoldButton>();
        h.onDown.AddListener(() => { EnsureAxis(axis); VirtualInput.SetAxis(axis, value); });
        h.onUp.AddListener(() => { EnsureAxis(axis); VirtualInput.SetAxis(axis, 0f); });
    }

    static void EnsureAxis(string axis)
    {
        if (!VirtualInput.AxisExists(axis)) VirtualInput.RegisterVirtualAxis(new VirtualAxis(axis));
    }

    static Button PillButton(Component parent, string name, string label, Sprite icon, Color color, Vector2 pos, Vector2 size, Vector2? anchor, Action onClick)
    {
        Button b = Ui.Button(parent, name, label, pos, size, onClick, color, anchor, 0, null, size.y * 0.5f);
        Transform text = b.transform.Find("Text")!;
        RectTransform trt = text.GetComponent<RectTransform>()!;
        trt.Stretch(size.y * 0.9f, 0f, size.y * 0.3f, 0f);
        Ui.Image(b.GetComponent<Image>()!, "Icon", new Vector2(-size.x * 0.5f + size.y * 0.55f, 0f), new Vector2(size.y * 0.5f, size.y * 0.5f), Color.white, icon);
        return b;
    }
}
