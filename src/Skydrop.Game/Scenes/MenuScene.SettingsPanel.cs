/*
 * Lays out the settings card as rows from top to bottom and connects each control to one of three
 * components on the same layer: SettingPannel for volume and graphics, DesktopSettingsPanel for
 * input and display, and the services panel for ads and reminders. Local helpers place the
 * controls at a shared height that the method lowers after each row. Controls start with
 * placeholder values here, and their references are handed to the components. Build must have
 * created menu and canvas beforehand.
 */
using Skydrop.Game.Menu;
using Skydrop.Game.Prefs;
using Skydrop.Game.Services;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>The settings pop-up: volume, graphics, controls, look speeds, field of view, invert look, fullscreen, ads and reminders.</summary>
        GameObject SettingsPanel()
        {
            (GameObject layer, Image card) = PopUp(canvas, "Setting Pannel", new Vector2(1220f, 1050f));
            layer.name = "Setting Pannel";
            MenuWidgets.Bold(card, "Title", "SETTINGS", new Vector2(0f, -60f), new Vector2(900f, 100f), 72, Color.white, TextAnchor.MiddleCenter, UiAnchor.Top);
            settingsClose = CloseButton(card, menu.BackFromSettingsPannel);

            SettingPannel settings = layer.AddComponent<SettingPannel>();
            // Both components receive the same pair of sprites, so the graphics and control-mode
            // buttons share one normal and one selected look.
            settings.NormalSprite = MenuArt.OptionNormal;
            settings.SelectedSprite = MenuArt.OptionSelected;
            DesktopSettingsPanel desk = layer.AddComponent<DesktopSettingsPanel>();
            desk.NormalSprite = MenuArt.OptionNormal;
            desk.SelectedSprite = MenuArt.OptionSelected;

            // The local functions capture this variable itself, not a copy, so lowering it moves
            // whatever they place next. Ten rows run from 365 down to 365 - 9 * 82 = -373; a new
            // row needs its own step, or it lands on top of its neighbour.
            float y = 365f;
            const float Row = 82f, ControlLeft = 20f, ControlWidth = 520f;
            void Label(string text, MenuIcon icon)
            {
                MenuWidgets.Icon(card, text + " Icon", icon, new Vector2(-520f, y), 50f, MenuWidgets.Orange);
                Ui.Text(card, text + " Label", text, new Vector2(-250f, y), new Vector2(440f, 66f), 36, Color.white, TextAnchor.MiddleLeft, true);
            }
            // Positions are centres, so half the width is added to keep the left edge at
            // ControlLeft: a 520 wide slider is centred at 280 and spans 20 to 540. The last
            // argument starts the value at min.
            Slider SliderRow(string name, float min, float max, float width)
            {
                Slider s = Ui.Slider(card, name, new Vector2(ControlLeft + width / 2f, y), new Vector2(width, 52f), min, max, min);
                return s;
            }
            // Here x is the centre of the button, unlike SliderRow, which works from the left
            // edge.
            Button Option(string name, string text, float x, float width, Action onClick)
            {
                Button b = Ui.Button(card, name, text, new Vector2(x, y), new Vector2(width, 72f), onClick, Color.white, null, 30);
                MenuArt.UseFace((Image)b.targetGraphic!, MenuArt.OptionNormal, 22f);
                b.Clicks();
                return b;
            }

            Label("VOLUME", MenuIcon.Speaker);
            settings.volumeSlider = SliderRow("Volume Slider", 0f, 1f, ControlWidth);
            // Attached after the slider exists and is stored, so creating it cannot trigger
            // ChangeVolume. The new value is dropped because ChangeVolume takes no argument.
            settings.volumeSlider.onValueChanged.AddListener(_ => settings.ChangeVolume());
            y -= Row;

            Label("GRAPHICS", MenuIcon.Monitor);
            // Three buttons and two gaps of 15 fill the control width: (520 - 30) / 3 is about
            // 163.3, giving centres near 101.7, 280 and 458.3 and a right edge at 540.
            float qw = (ControlWidth - 30f) / 3f;
            Button low = Option("Low Button", "LOW", ControlLeft + qw / 2f, qw, settings.SetLow);
            Button medium = Option("Medium Button", "MEDIUM", ControlLeft + qw * 1.5f + 15f, qw, settings.SetMedium);
            Button high = Option("High Button", "HIGH", ControlLeft + qw * 2.5f + 30f, qw, settings.SetHigh);
            // The list order is LOW, MEDIUM, HIGH, at indexes 0 to 2; keep it in step with the
            // buttons when adding a level.
            settings.buttonsImages.Add((Image)low.targetGraphic!);
            settings.buttonsImages.Add((Image)medium.targetGraphic!);
            settings.buttonsImages.Add((Image)high.targetGraphic!);
            y -= Row;

            Label("CONTROLS", MenuIcon.Mouse);
            Button pointer = Option("Pointer Button", "MOUSE", ControlLeft + qw / 2f, qw, desk.SetPointerControl);
            Button touch = Option("Touch Button", "TOUCH", ControlLeft + qw * 1.5f + 15f, qw, desk.SetTouchControl);
            // Index 0 is the mouse and 1 is touch. KEYS is left out because it opens a page
            // instead of choosing a mode.
            desk.controlModeImages.Add((Image)pointer.targetGraphic!);
            desk.controlModeImages.Add((Image)touch.targetGraphic!);
            // The lambda reads controlsPage when clicked, not while this row is built, so the page
            // may be assigned later than this call.
            Option("Keys Button", "KEYS", ControlLeft + qw * 2.5f + 30f, qw, () => controlsPage.Open());
            y -= Row;

            Label("TOUCH LOOK", MenuIcon.Eye);
            desk.lookSpeedSlider = SliderRow("Look Speed Slider", 0f, 1f, ControlWidth);
            desk.lookSpeedSlider.onValueChanged.AddListener(desk.LookSpeedChanged);
            y -= Row;

            Label("MOUSE LOOK", MenuIcon.Mouse);
            // Mouse and pad sliders use the same limits from DesktopSettings but report to
            // separate handlers.
            desk.mouseSensitivitySlider = SliderRow("Mouse Sensitivity Slider", DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity, ControlWidth);
            desk.mouseSensitivitySlider.onValueChanged.AddListener(desk.MouseSensitivityChanged);
            y -= Row;

            Label("PAD LOOK", MenuIcon.Eye);
            desk.padSensitivitySlider = SliderRow("Pad Sensitivity Slider", DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity, ControlWidth);
            desk.padSensitivitySlider.onValueChanged.AddListener(desk.PadSensitivityChanged);
            y -= Row;

            Label("FIELD OF VIEW", MenuIcon.Target);
            // The slider gives up 130 of the width to the number beside it: it ends at 410, and
            // the text spans 430 to 540.
            desk.fieldOfViewSlider = SliderRow("Field Of View Slider", DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView, ControlWidth - 130f);
            // Set before the listener is added, so any rounding of the starting value is not
            // reported as a change by the player.
            desk.fieldOfViewSlider.wholeNumbers = true;
            desk.fieldOfViewSlider.onValueChanged.AddListener(desk.FieldOfViewChanged);
            // The text is a fixed starting string, not computed from the slider; desk receives the
            // label along with the slider.
            desk.fieldOfViewValue = Ui.Text(card, "Field Of View Value", "60°", new Vector2(ControlLeft + ControlWidth - 55f, y), new Vector2(110f, 60f), 36, Color.white, TextAnchor.MiddleRight, true);
            y -= Row;

            Label("INVERT LOOK", MenuIcon.Mouse);
            // Two settings share this row, so the fullscreen label, box and key hint are placed by
            // hand with offsets from ControlLeft, and y drops only once for both.
            desk.invertLookToggle = CheckBox(Ui.Toggle(card, "Invert Look Toggle", "", new Vector2(ControlLeft + 36f, y), new Vector2(68f, 68f), false, desk.InvertLookChanged));
            Ui.Text(card, "Fullscreen Label", "FULLSCREEN", new Vector2(ControlLeft + 230f, y), new Vector2(230f, 60f), 32, Color.white, TextAnchor.MiddleRight, true);
            desk.fullscreenToggle = CheckBox(Ui.Toggle(card, "Fullscreen Toggle", "", new Vector2(ControlLeft + 400f, y), new Vector2(68f, 68f), false, desk.FullscreenChanged));
            Ui.Text(card, "Fullscreen Key", "F11", new Vector2(ControlLeft + 490f, y), new Vector2(80f, 60f), 28, MenuWidgets.SoftText, TextAnchor.MiddleLeft);
            y -= Row;

            ServicesSettingsPanel services = ServicesWiring.SettingsRows(layer);
            Label("ADS BETWEEN SCREENS", MenuIcon.Play);
            // The true passed here is just the box's starting state; the component gets the toggle
            // reference to work with afterwards.
            services.adsBetweenScreensToggle = CheckBox(Ui.Toggle(card, "Ads Between Screens Toggle", "", new Vector2(ControlLeft + 36f, y), new Vector2(68f, 68f), true, services.AdsBetweenScreensChanged));
            y -= Row;

            Label("REMINDERS", MenuIcon.Speaker);
            services.remindersToggle = CheckBox(Ui.Toggle(card, "Reminders Toggle", "", new Vector2(ControlLeft + 36f, y), new Vector2(68f, 68f), true, services.RemindersChanged));
            return layer;
        }

        /// <summary>Gives a toggle the option face and a bold orange check, and a click sound.</summary>
        static Toggle CheckBox(Toggle t)
        {
            // The type tests also cover null, so a toggle without an Image face or check keeps its
            // look and still gets the sound.
            if (t.targetGraphic is Image box) MenuArt.UseFace(box, MenuArt.OptionNormal, 18f);
            if (t.graphic is Image check) check.color = MenuWidgets.Orange;
            // The sound follows the value change, not the pointer, so keyboard use and code that
            // changes the value with notification play it too.
            t.onValueChanged.AddListener(_ => AudioPlayer.Play("ButtonClick"));
            return t;
        }
    }
}
