/*
 * Assembles the menu's level selection panel around a LevelSelectionHandler. LevelPanel adds the
 * handler first, because the number of buttons comes from its totalNoOfLevels, then builds a grid
 * of slots whose clicks go to SelectLevel, and a play button that calls Play. Each slot's button,
 * glow and lock cover go into three parallel lists in the same pass, so one index finds them all.
 * The field modePanel is read here and must be set before the call.
 */
using System.Globalization;
using Skydrop.Game.Menu;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>The selected mode's ten level buttons, each locked until the level before it is won.</summary>
        GameObject LevelPanel()
        {
            RectTransform p = Screen("Level Selection Pannel");
            MenuWidgets.DimLayer(p, "Dim").color = new Color(0.02f, 0.03f, 0.07f, 0.5f);
            Text header = Header(p, "", new Vector2(0f, -60f), 76);
            SelectedModeLabel title = p.gameObject.AddComponent<SelectedModeLabel>();
            title.label = header;
            title.modeNames.AddRange(ModeNames);
            title.suffix = "  ·  LEVELS";

            levels = p.gameObject.AddComponent<LevelSelectionHandler>();
            levels.previousPannel = modePanel;
            levelBack = BackButton(p, levels.Back);

            RectTransform window = Ui.Group(p, "Level Window", new Vector2(0f, 10f), new Vector2(1400f, 620f), UiAnchor.Center);
            Animator anim = window.gameObject.AddComponent<Animator>();
            anim.runtimeAnimatorController = PanelPopIn.Controller();
            // Unscaled time lets the window's animation run even when the time scale is zero.
            anim.updateMode = AnimatorUpdateMode.UnscaledTime;
            window.gameObject.AddComponent<LevelSelection>();

            var size = new Vector2(220f, 220f);
            Text levelHint = LockedFeedback.MakeHintLine(p, new Vector2(-120f, -420f));
            for (int i = 0; i < levels.totalNoOfLevels; i++)
            {
                // Copied per pass so each click lambda keeps its own zero-based index: the button
                // showing 1 selects level 0.
                int level = i;
                // Five columns 260 apart in two rows: i = 7 gives column 2, so x = 0 and y = -130.
                // An i of 10 or more would land on a slot already used in the lower row.
                var pos = new Vector2(-520f + (i % 5) * 260f, i < 5 ? 130f : -130f);
                RectTransform slot = Ui.Group(window, "Level " + (i + 1), pos, size, UiAnchor.Center);
                Image glow = MenuWidgets.Ring(slot, "Glow", Vector2.zero, size, MenuWidgets.Gold, 34f);
                Button b = MenuWidgets.Glossy(slot, "Button", "", Vector2.zero, size, MenuWidgets.Blue);
                b.onClick.AddListener(() => levels.SelectLevel(level));
                Image face = (Image)b.targetGraphic!;
                Text number = MenuWidgets.Bold(face, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0f, 8f), size, 104, Color.white);
                Image cover = Ui.Image(face, "Lock", Vector2.zero, size, new Color(0.03f, 0.04f, 0.09f, 0.82f));
                Ui.Round(cover, 34f);
                MenuWidgets.Icon(cover, "Lock Icon", MenuIcon.Lock, Vector2.zero, 110f, MenuWidgets.Gold);
                // The cover is slightly see-through, so the number beneath would show behind the
                // lock icon; this component gets both the cover and the label.
                HiddenWhileLocked hidden = number.gameObject.AddComponent<HiddenWhileLocked>();
                hidden.lockCover = cover.gameObject;
                hidden.label = number;
                // The zero-based i equals the printed number of the level before: the button
                // showing 4 has i = 3 and says WIN LEVEL 3.
                LockedFeedback.Attach(b, slot, levelHint, "WIN LEVEL " + i.ToString(CultureInfo.InvariantCulture) + " TO UNLOCK");
                levels.levelsButtons.Add(b);
                levels.glowImages_levelsButtons.Add(glow.gameObject);
                levels.lockImages_levelsButtons.Add(cover.gameObject);
            }
            MenuWidgets.Glossy(p, "Play Button", "PLAY", new Vector2(-70f, 56f), new Vector2(460f, 140f), MenuWidgets.Green, MenuIcon.Play, UiAnchor.BottomRight, levels.Play, 64);
            return p.gameObject;
        }
    }
}
