using System.Globalization;
using Skydrop.Game.Levels;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;
using Skydrop.Game.Scenes;

namespace Skydrop.Game.Autoplay;

/// <summary>
/// The campaign bot: plays a list of goals (levels to win, or to lose on purpose) from whatever screen the game
/// shows, through the autopilot input only. In the menu it clicks Play, the mode card, the level and Play; in
/// a level it jumps out of the spaceship, lets the level's tactic (<see cref="ILevelTactic"/>) play until the
/// win or fail panel shows, waits for the reward to be counted, and clicks Next (or Menu, Restart, Try again)
/// as the goals need. It keeps a record per goal (<see cref="Records"/>) and one status line of what it does.
/// </summary>
public sealed class AutoplayBot : IAutopilot
{
    readonly List<CampaignGoal> goals;
    readonly BotView view = new();
    BotBody? body;
    int goalIndex;
    LevelRecord? record;
    ILevelTactic? tactic;
    GameController? level;
    float levelStart, winSeenAt = -1f, clickWait, jumpWait;
    bool failCounted, restartedOnce, lastWasRestart;

    public AutoplayBot(IEnumerable<CampaignGoal> goals) { this.goals = new List<CampaignGoal>(goals); }

    /// <summary>Attempts per goal before the bot gives it up.</summary>
    public int MaxAttempts { get; set; } = 3;
    /// <summary>Game seconds one attempt may take before the bot gives it up and goes back to the menu.</summary>
    public float MaxSecondsPerAttempt { get; set; } = 600f;
    public IReadOnlyList<LevelRecord> Records => records;
    readonly List<LevelRecord> records = new();
    /// <summary>What the bot is doing now, in one line.</summary>
    public string Status { get; private set; } = "starting";
    public bool Finished => goalIndex >= goals.Count;
    /// <summary>The record of the goal being played, or null between goals.</summary>
    public LevelRecord? Current => record;
    /// <summary>What the bot saw on its last frame, in one line.</summary>
    public string Seen => view.Describe();
    public CampaignGoal? Goal => Finished ? null : goals[goalIndex];
    /// <summary>Called when a goal is done (won, lost as planned, or given up).</summary>
    public event Action<LevelRecord>? GoalDone;

    public void Think(AutopilotInput hands, float realDelta)
    {
        body ??= new BotBody(hands);
        try { Step(hands, realDelta); }
        catch (Exception ex) when (!Runtime.Require().RethrowExceptions)
        {
            Log.Error("The autoplay bot stumbled: " + ex.Message);
            hands.ReleaseAll();
        }
    }

    void Step(AutopilotInput hands, float realDelta)
    {
        view.Look();
        body!.View = view;
        body.DeltaTime = Time.deltaTime;
        clickWait -= realDelta;
        if (Finished)
        {
            hands.ReleaseAll();
            Status = "campaign done: " + Summary();
            return;
        }
        if (AdShowing(out GameObject? close))
        {
            body.Idle();
            Status = "waiting to close an ad";
            if (close != null && clickWait <= 0f && body.Click(close)) { clickWait = 0.3f; Status = "closing an ad"; }
            return;
        }
        if (view.InMenu) { level = null; Menu(); return; }
        if (!view.InLevel) { hands.ReleaseAll(); Status = "loading"; return; }
        Play(hands);
    }

    string Summary()
    {
        int won = 0, wins = 0;
        foreach (LevelRecord r in records) if (!r.lose) { wins++; if (r.won) won++; }
        return $"{won} of {wins} levels won";
    }

    /// <summary>A full-screen ad is up (the house ads' canvas); its close button once it shows.</summary>
    static bool AdShowing(out GameObject? close)
    {
        close = null;
        GameObject? ads = GameObject.Find(Services.HouseAdScreens.CanvasName);
        if (ads == null || !ads.activeInHierarchy) return false;
        Transform? panel = ads.transform.FindDeep(Services.HouseAdScreens.FullscreenName);
        if (panel == null || !panel.gameObject.activeInHierarchy) return false;
        Transform? x = panel.FindDeep("Close Ad");
        if (x != null && x.gameObject.activeInHierarchy) close = x.gameObject;
        return true;
    }

    // ---- the menu ----

    const string Canvas = "Menu Canvas";

    static GameObject? MenuObject(string path)
    {
        GameObject? canvas = GameObject.Find(Canvas);
        return canvas?.transform.Find(path)?.gameObject;
    }

    static bool MenuShowing(string path) => MenuObject(path) is GameObject g && g.activeInHierarchy;

    bool ClickMenu(string path)
    {
        if (clickWait > 0f) return true;
        GameObject? g = MenuObject(path);
        if (g == null || !body!.Click(g)) return false;
        clickWait = 0.3f;
        return true;
    }

    void Menu()
    {
        body!.Idle();
        CampaignGoal goal = goals[goalIndex];
        string mode = CampaignGoal.ModeName(goal.mode);
        if (MenuShowing("Loading Pannel")) { Status = "loading " + mode + " level " + (goal.level + 1); return; }
        if (MenuShowing("Level Selection Pannel"))
        {
            if (PlayerPrefsHandler.SelectedEnvironment != goal.mode) { ClickMenu("Level Selection Pannel/Back"); return; }
            if (goal.level >= 0 && PlayerPrefsHandler.SelectedLevelWRTEnv != goal.level)
            {
                string button = "Level Selection Pannel/Level Window/Level " + (goal.level + 1).ToString(CultureInfo.InvariantCulture) + "/Button";
                Button? b = MenuObject(button)?.GetComponent<Button>();
                if (b == null || !b.interactable) { GiveUp(mode + " level " + (goal.level + 1) + " is locked"); return; }
                Status = "picking " + mode + " level " + (goal.level + 1);
                ClickMenu(button);
                return;
            }
            Status = "starting " + mode + " level " + (goal.level + 1);
            ClickMenu("Level Selection Pannel/Play Button");
            return;
        }
        if (MenuShowing("Mode Selection Pannel"))
        {
            if (PlayerPrefsHandler.SelectedEnvironment != goal.mode)
            {
                string card = "Mode Selection Pannel/" + MenuScene.ModeNames[goal.mode] + " Slot/" + MenuScene.ModeNames[goal.mode] + " Button";
                Button? b = MenuObject(card)?.GetComponent<Button>();
                if (b == null || !b.interactable) { GiveUp(mode + " mode is locked"); return; }
                Status = "picking " + mode + " mode";
                ClickMenu(card);
                return;
            }
            Status = "opening " + mode + " mode";
            ClickMenu("Mode Selection Pannel/Play Button");
            return;
        }
        if (MenuShowing("Main Menu Pannel")) { Status = "opening the modes"; ClickMenu("Main Menu Pannel/Play Button"); return; }
        Status = "waiting for the menu";
    }

    // ---- a level ----

    void StartRecord(CampaignGoal goal)
    {
        if (record != null)
        {
            if (record.level < 0 && view.InLevel) { record.level = view.Level; record.name = LevelName(goal.mode, view.Level); }
            return;
        }
        record = new LevelRecord
        {
            mode = goal.mode,
            level = goal.level,
            lose = goal.lose,
            name = LevelName(goal.mode, goal.level),
            coinsBefore = PlayerPrefsHandler.Coins,
        };
    }

    static string LevelName(int mode, int level)
    {
        if (mode is < 0 or > 3) return "";
        List<LevelData> list = LevelsLoader.Shipped[mode];
        return level >= 0 && level < list.Count ? list[level].name : "";
    }

    void Play(AutopilotInput hands)
    {
        CampaignGoal goal = goals[goalIndex];
        GameController? gc = Component.FindFirst<GameController>();
        if (gc != level)
        {
            // a fresh level scene (first start, Restart or Next)
            level = gc;
            tactic = null;
            loseHealth = 2f;
            leaving = null;
            restartingFromPause = false;
            levelStart = Time.time;
            winSeenAt = -1f;
            failCounted = false;
            jumpWait = 1f;
            shipRide = 0f;
            freeRoamLoss = null;
            hands.ReleaseAll();
            StartRecord(goal);
            record!.attempts++;
            if (lastWasRestart && goal.lose && record.healthAfterRestart < 0f) pendingRestartCheck = true;
            lastWasRestart = false;
        }
        if (view.Loading) { body!.Idle(); Status = "loading"; return; }
        if (pendingRestartCheck && view.ControlsShown)
        {
            record!.healthAfterRestart = view.Health;
            record.objectiveAfterRestart = view.Progress;
            pendingRestartCheck = false;
        }

        if (view.WinPanel) { OnWin(goal); return; }
        if (view.FailPanel) { OnFail(goal); return; }
        if (!goal.Takes(view.Mode, view.Level))
        {
            body!.Idle();
            leaving = "in " + CampaignGoal.ModeName(view.Mode) + " level " + (view.Level + 1) + ", not the goal's";
            LeaveLevel(leaving);
            return;
        }

        if (leaving != null)
        {
            body!.Idle();
            LeaveLevel(leaving);
            return;
        }
        if (view.PausePanel)
        {
            body!.Idle();
            ClickHud("Resume");
            Status = "resuming";
            return;
        }
        // a planned loss waits for the enemies however long they take (within three attempts' time)
        if (Time.time - levelStart > MaxSecondsPerAttempt * (goal.lose ? 3f : 1f))
        {
            body!.Idle();
            GiveUpLevel($"not won within {MaxSecondsPerAttempt:0} game seconds");
            return;
        }
        if (view.RefillOffer)
        {
            body!.Idle();
            Status = "closing the energy refill offer";
            ClickHud("Close Refill");
            return;
        }
        if (ClickHud("Tutorial OK")) { Status = "closing the tutorial"; return; }
        if (view.InSpaceship)
        {
            body!.Idle();
            jumpWait -= Time.deltaTime;
            shipRide += Time.deltaTime;
            Status = "riding the spaceship";
            if (jumpWait > 0f) return;
            if (!JumpHere(view.Mode)) { Status = "riding the spaceship over to the streets"; return; }
            hands.Tap(KeyBindings.Key(GameAction.Jump));
            jumpWait = 1f;
            Status = "jumping out of the spaceship";
            return;
        }
        if (view.Hero == null || !view.ControlsShown && !view.Driving)
        {
            body!.Idle();
            Status = view.Hero == null ? "waiting for the hero" : "falling";
            return;
        }

        body!.BeginFrame();
        string doing;
        if (goal.lose) doing = TacticLoses(out string losing) ? losing : Lose();
        else
        {
            tactic ??= LevelTactics.Pick(view);
            doing = tactic == null ? "no tactic for this level" : tactic.Play(view, body);
        }
        body.EndFrame();
        Status = $"{CampaignGoal.ModeName(goal.mode)} {goal.level + 1} {record!.name}: {doing}" + (record.deaths > 0 ? $" (deaths {record.deaths})" : "");
    }

    bool pendingRestartCheck;
    float shipRide;
    FreeRoamLoss? freeRoamLoss;
    readonly NavMeshPath shipPath = new();

    /// <summary>Game seconds the bot rides the spaceship at most, waiting for ground below that leads to the fight.</summary>
    public float MaxShipRide { get; set; } = 45f;

    /// <summary>
    /// Whether to jump now. In zombie mode the ship sets off outside the district, over ground no path joins to its
    /// streets: a player rides on until the hero would come down on a street from which a path leads to the level's
    /// beacon (the marked place on the HUD), near it, and jumps then. In free roam the ship sets off over the
    /// city's south end: the bot comes down over the middle of the city. Mission levels and the boss plaza keep
    /// the jump at once.
    /// </summary>
    bool JumpHere(int mode)
    {
        if (mode is not (0 or 3) || shipRide > MaxShipRide) return true;
        Run.SpaceShip? ship = Component.FindFirst<Run.SpaceShip>();
        if (!ship.IsAlive()) return true;
        Vector3 p = ship!.transform.position;
        Vector3 landing = new(p.x, 0f, p.z + (mode == 0 ? CityLandingLead : LandingLead));
        // free roam: the ship comes in over the city's south end; its streets all join, and what the level asks
        // for is spread round the middle, so come down there
        if (mode == 0) return landing.z >= CityMiddleZ && NavMesh.SamplePosition(landing, out _, 6f, NavMesh.AllAreas);
        if (!NavMesh.SamplePosition(landing, out NavMeshHit ground, 4f, NavMesh.AllAreas)) return false;
        if (BotView.Flat(ground.position - landing).magnitude > 2f) return false;
        if (!view.Nearest(HudMarkerKind.Destination, out SeenMarker beacon)) return true;
        if (NavMesh.SamplePosition(beacon.position, out NavMeshHit goal, 8f, NavMesh.AllAreas)
            && !(NavMesh.CalculatePath(ground.position, goal.position, NavMesh.AllAreas, shipPath) && shipPath.status == NavMeshPathStatus.PathComplete))
            return false;
        // near the beacon, or as near as the ship's way comes (it flies on along +Z)
        return BotView.Flat(beacon.position - landing).magnitude < JumpNear || beacon.position.z <= landing.z;
    }

    /// <summary>
    /// Metres along the ship's way (+Z) from the ship at the jump to where the hero comes down: he leaves it with a
    /// push backwards and falls the ship's 60 m over the district for about five seconds, landing some 37 m behind.
    /// </summary>
    public const float LandingLead = -37f;
    /// <summary>The same over the city, measured: there the hero comes down a few metres ahead of the ship.</summary>
    public const float CityLandingLead = 8f;
    /// <summary>Where along the city ship's way (+Z) the bot comes down in free roam: the city's middle row.</summary>
    public const float CityMiddleZ = 0f;
    /// <summary>Metres from the beacon within which the bot is content to come down.</summary>
    public const float JumpNear = 25f;

    /// <summary>A planned loss the level's tactic knows how to play (<see cref="ILosingTactic"/>).</summary>
    bool TacticLoses(out string doing)
    {
        doing = "";
        tactic ??= LevelTactics.Pick(view);
        if (tactic is not ILosingTactic losing || !losing.Lose(view, body!, out doing)) return false;
        doing += " (health " + Percent(view.Health) + ")";
        return true;
    }

    float loseHealth = 2f, loseSince;
    int loseSkip;

    /// <summary>
    /// Losing on purpose: walk into the marked enemies (gunmen first; in free roam the gunmen in sight) and stand
    /// among them; when the health bar has not moved for ten seconds, go to the next one.
    /// </summary>
    string Lose()
    {
        if (view.Mode == 0) return (freeRoamLoss ??= new FreeRoamLoss()).Play(view, body!);
        if (view.Health < loseHealth - 0.001f || loseHealth > 1.5f) { loseHealth = view.Health; loseSince = Time.time; }
        else if (Time.time - loseSince > 10f) { loseSkip++; loseSince = Time.time; }
        string health = " (health " + Percent(view.Health) + ")";
        loseTargets.Clear();
        foreach (SeenMarker m in view.Markers)
            if (m.kind == HudMarkerKind.Target && m.target.tag == "PoliceWithGun") loseTargets.Add(m.target);
        if (loseTargets.Count == 0)
            foreach (SeenMarker m in view.Markers)
                if (m.kind is HudMarkerKind.Target or HudMarkerKind.Enemy) loseTargets.Add(m.target);
        if (loseTargets.Count == 0)
            foreach (GameObject p in view.PeopleAround())
                if (p.IsAlive() && p.tag == "PoliceWithGun" && BotView.Flat(p.transform.position - view.HeroPosition).magnitude < 40f) loseTargets.Add(p);
        if (loseTargets.Count == 0)
            foreach (GameObject g in view.EnemiesAround())
                if (g.IsAlive() && g.activeInHierarchy) loseTargets.Add(g);
        if (loseTargets.Count == 0 && view.Mode == 0)
        {
            // free roam marks nobody: roam the city until armed men are in sight
            Vector3 to = LoseRoute[loseRoute % LoseRoute.Length];
            if (body!.WalkTo(to, 6f)) loseRoute++;
            return "roaming to find enemies to lose to" + health;
        }
        if (loseTargets.Count == 0)
        {
            body!.OffTheWall();
            return "standing still to lose" + health;
        }
        loseTargets.Sort((a, b) => BotView.Flat(a.transform.position - view.HeroPosition).sqrMagnitude.CompareTo(BotView.Flat(b.transform.position - view.HeroPosition).sqrMagnitude));
        GameObject e = loseTargets[loseSkip % loseTargets.Count];
        // a gunman shoots within 8 m and stops to do it: stand in his range; the rest hit at arm's length
        float reach = e.tag == "PoliceWithGun" ? 6f : 2.5f;
        if (BotView.Flat(e.transform.position - view.HeroPosition).magnitude > reach + 0.5f) body!.WalkTo(e.transform.position, reach, false);
        else body!.OffTheWall();
        return "walking into the enemies to lose" + health;
    }

    readonly List<GameObject> loseTargets = new();
    int loseRoute;
    static readonly Vector3[] LoseRoute = { new(68f, 0f, -68f), new(68f, 0f, 68f), new(-68f, 0f, 68f), new(-68f, 0f, -68f) };

    static string Percent(float f) => ((int)MathF.Round(f * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    void OnWin(CampaignGoal goal)
    {
        body!.Idle();
        if (winSeenAt < 0f) winSeenAt = Time.time;
        if (!view.RewardCounted) { Status = "won! counting the reward"; return; }
        if (record != null && !record.won)
        {
            record.won = true;
            // the win panel shows five seconds after the last objective falls
            record.gameSeconds = MathF.Max(0f, winSeenAt - levelStart - 5f);
            Finish(goal.lose ? "won although it was to lose" : "");
        }
        CampaignGoal? next = Goal;
        bool nextHere = next.HasValue && next.Value.mode == view.Mode && next.Value.level == view.Level + 1 && !next.Value.lose;
        Status = nextHere ? "reward collected; next level" : "reward collected; back to the menu";
        ClickHud(nextHere ? "Next" : "Win Menu");
    }

    void OnFail(CampaignGoal goal)
    {
        body!.Idle();
        if (!failCounted)
        {
            failCounted = true;
            record!.deaths++;
        }
        if (goal.lose)
        {
            if (!restartedOnce)
            {
                Status = "lost as planned; trying again";
                if (ClickHud("Fail Restart")) { restartedOnce = true; lastWasRestart = true; }
                return;
            }
            Status = "lost again; going home";
            if (ClickHud("Fail Menu"))
            {
                restartedOnce = false;
                Finish("lost twice as planned");
            }
            return;
        }
        if (record!.attempts < MaxAttempts)
        {
            Status = "taken down; trying again";
            ClickHud("Fail Restart");
            return;
        }
        Status = "taken down too often; going home";
        if (ClickHud("Fail Menu")) Finish($"taken down {record.deaths} times");
    }

    /// <summary>Why the bot is leaving the level through the pause panel, or null while it plays.</summary>
    string? leaving;
    bool restartingFromPause;

    void GiveUpLevel(string why)
    {
        if (record!.attempts < MaxAttempts) restartingFromPause = true;
        leaving = why;
        LeaveLevel(why);
    }

    /// <summary>Pauses, then clicks the pause panel's Restart (another attempt) or Main Menu (the goal is given up).</summary>
    void LeaveLevel(string why)
    {
        Status = why + (restartingFromPause ? "; restarting" : "; going home");
        if (!view.PausePanel)
        {
            if (clickWait <= 0f) { body!.Pause(); clickWait = 0.3f; }
            return;
        }
        if (restartingFromPause)
        {
            if (ClickHud("Restart")) { leaving = null; restartingFromPause = false; }
            return;
        }
        if (ClickHud("Main Menu"))
        {
            leaving = null;
            if (record != null) Finish(why);
        }
    }

    /// <summary>Clicks a button of the HUD by name, looked for in the panel that shows (win, fail, pause, refill) first.</summary>
    bool ClickHud(string name)
    {
        if (clickWait > 0f) return false;
        UiObjectsContainer? ui = Component.FindFirst<UiObjectsContainer>();
        if (ui == null) return false;
        Transform? t = null;
        foreach (GameObject? panel in new[] { ui.levelWinPanel, ui.levelFailPanel, ui.pausePanel, ui.watchAdsPanel })
        {
            if (!panel.IsAlive() || !panel!.activeInHierarchy) continue;
            t = panel.transform.FindDeep(name);
            if (t != null) break;
        }
        t ??= ui.transform.root.FindDeep(name);
        if (t == null || !t.gameObject.activeInHierarchy) return false;
        if (!body!.Click(t.gameObject)) return false;
        clickWait = 0.3f;
        return true;
    }

    void GiveUp(string why)
    {
        StartRecord(goals[goalIndex]);
        Finish(why);
    }

    void Finish(string note)
    {
        LevelRecord r = record!;
        r.note = note;
        r.coinsAfter = PlayerPrefsHandler.Coins;
        r.unlocksAfter = Unlocks();
        records.Add(r);
        record = null;
        goalIndex++;
        GoalDone?.Invoke(r);
    }

    /// <summary>The unlocked level counts, as the level panels show them.</summary>
    public static string Unlocks()
    {
        static string N(int m) => PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(m).ToString(CultureInfo.InvariantCulture);
        return $"mission {N(1)} · zombie {N(3)} · boss {N(2)} · free roam {N(0)}";
    }
}
