/*
 * Builds the mode selection screen, one card per game mode, and wires it to ModeSelection, which
 * receives the lock widgets, and SelectedModeMarker, which receives the rings. Cards are created
 * in display order, but everything about a mode is looked up by its mode number, so the loop
 * translates one into the other through ModeOrder. Clicks on a card go to menu.SelectMode, and the
 * play button goes to menu.PlayButton.
 */
using Skydrop.Game.Menu;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>
        /// Indexed by mode number, not by card position, as are the icons, lines and hints below.
        /// The entries of all four arrays must stay in step.
        /// </summary>
        static readonly Color[] ModeColors =
        {
            Color.Hex("#2EA3F2"), // Zarn: free roam
            Color.Hex("#FF8A1C"), // missions
            Color.Hex("#E0434B"), // bosses
            Color.Hex("#58B848"), // zombies
        };
        static readonly MenuIcon[] ModeIcons = { MenuIcon.City, MenuIcon.Target, MenuIcon.Crown, MenuIcon.Skull };
        static readonly string[] ModeLines =
        {
            "Roam the whole city freely and take on side jobs.",
            "Missions across the city: targets, chases and stolen rides.",
            "Take down the mascot bosses in their own arena.",
            "Hold out through the night against waves of zombies.",
        };
        /// <summary>
        /// Each hint names the mode whose wins are needed: mode 3 needs missions, mode 2 needs
        /// zombies and mode 0 needs bosses. Mode 1 comes first in the order and has an empty hint.
        /// </summary>
        static readonly string[] UnlockHints =
        {
            "WIN 3 BOSS LEVELS\nTO UNLOCK",
            "",
            "WIN 3 ZOMBIE LEVELS\nTO UNLOCK",
            "WIN 3 MISSIONS\nTO UNLOCK",
        };
        /// <summary>The cards left to right in the order the modes open.</summary>
        static readonly int[] ModeOrder = { 1, 3, 2, 0 };

        /// <summary>The mode cards, left to right in the order the modes open, each locked behind its unlock hint until won.</summary>
        GameObject ModePanel()
        {
            RectTransform p = Screen("Mode Selection Pannel");
            MenuWidgets.DimLayer(p, "Dim").color = new Color(0.02f, 0.03f, 0.07f, 0.35f);
            Header(p, "CHOOSE A MODE", new Vector2(0f, -60f));
            modeBack = BackButton(p, menu.BackFromModeSelection);
            ModeSelection modes = p.gameObject.AddComponent<ModeSelection>();
            SelectedModeMarker marker = p.gameObject.AddComponent<SelectedModeMarker>();
            // Fills four places so that rings can be set by mode number below. The first card is
            // mode 1, and assigning index 1 of an empty list would throw.
            for (int m = 0; m < 4; m++) marker.rings.Add(null!);

            var cardSize = new Vector2(400f, 600f);
            Text modeHint = LockedFeedback.MakeHintLine(p, new Vector2(-120f, -450f));
            for (int k = 0; k < ModeOrder.Length; k++)
            {
                int mode = ModeOrder[k];
                // Card centres fall at x = -660, -220, 220 and 660, so cards 400 wide stand 40
                // apart.
                var pos = new Vector2(-660f + k * 440f, -10f);
                RectTransform slot = Ui.Group(p, ModeNames[mode] + " Slot", pos, cardSize, UiAnchor.Center);
                Image ring = MenuWidgets.Ring(slot, "Selected", Vector2.zero, cardSize, MenuWidgets.Gold, 34f);
                marker.rings[mode] = ring.gameObject;
                Button card = MenuWidgets.Glossy(slot, ModeNames[mode] + " Button", "", Vector2.zero, cardSize, ModeColors[mode]);
                // The lambda captures mode, which is declared inside the loop body, so each card
                // keeps its own number. Capturing k would leave every card with the final value,
                // 4.
                card.onClick.AddListener(() => menu.SelectMode(mode));
                LockedFeedback.Attach(card, slot, modeHint, UnlockHints[mode].Replace('\n', ' '));
                Image face = (Image)card.targetGraphic!;
                Image disc = Ui.Image(face, "Icon Disc", new Vector2(0f, 140f), new Vector2(190f, 190f), new Color(1f, 1f, 1f, 0.95f), Sprites.Circle);
                Ui.AddShadow(disc);
                Ui.Image(disc, "Icon", Vector2.zero, new Vector2(120f, 120f), Color.Lerp(ModeColors[mode], Color.black, 0.15f), MenuArt.Icon(ModeIcons[mode]));
                MenuWidgets.Bold(face, "Name", ModeNames[mode], new Vector2(0f, -20f), new Vector2(380f, 80f), 48, Color.white);
                MenuWidgets.Body(face, "About", ModeLines[mode], new Vector2(0f, -150f), new Vector2(340f, 150f), 30, color: Color.white);

                // Mode 1 gets a small corner badge instead of a full cover. The continue skips the
                // cover and the switch, which is why the switch has no case 1.
                if (mode == 1)
                {
                    Image badge = MenuWidgets.LockBadge(face, "Mission Mode Lock", new Vector2(-18f, -18f), 76f, UiAnchor.TopRight);
                    modes.missionModeLock = badge.gameObject;
                    continue;
                }
                // The cover is a child of the face added after the icon and texts, so it draws
                // over them. It therefore carries its own copy of the name along with the hint.
                Image cover = Ui.Image(face, "Unlock After", Vector2.zero, cardSize, Color.Lerp(ModeColors[mode], new Color(0.03f, 0.04f, 0.09f), 0.82f));
                Ui.Round(cover, 34f);
                MenuWidgets.LockBadge(cover, "Lock", new Vector2(0f, 140f), 150f);
                MenuWidgets.Bold(cover, "Name", ModeNames[mode], new Vector2(0f, -20f), new Vector2(380f, 80f), 48, new Color(0.85f, 0.87f, 0.92f));
                MenuWidgets.Bold(cover, "Hint", UnlockHints[mode], new Vector2(0f, -150f), new Vector2(380f, 120f), 32, MenuWidgets.Gold);
                switch (mode)
                {
                    case 3: modes.zombieModeButton = card; modes.unlockAfterTextZombieMode = cover.gameObject; break;
                    case 2: modes.bossModeButton = card; modes.unlockAfterTextBossMode = cover.gameObject; break;
                    case 0: modes.ZarnModeButton = card; modes.unlockAfterTextZarnMode = cover.gameObject; break;
                }
            }
            MenuWidgets.Glossy(p, "Play Button", "PLAY", new Vector2(-70f, 56f), new Vector2(460f, 140f), MenuWidgets.Green, MenuIcon.Play, UiAnchor.BottomRight, menu.PlayButton, 64);
            return p.gameObject;
        }
    }
}
