/*
 * Builds two hidden enemy plates through one local function and stores each plate object and its
 * name text in the UI registry. Names start empty and both bars start full, so whoever shows a
 * plate has to set its name.
 */
using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;

namespace Skydrop.Game.Hud;

/// <summary>The two enemy health plates of the boss levels, under the mission card.</summary>
public static class EnemyBars
{
    public static void Build(RectTransform parent, UiObjectsContainer ui)
    {
        (GameObject bar, Text name) Make(string id, float y)
        {
            Image plate = Ui.Card(parent, "Enemy Bar " + id, new Vector2(0f, y), new Vector2(600f, 84f), Panel, UiAnchor.Top);
            // the fill is the plate's first child: the enemy's health is its fill amount
            Image fill = Ui.Image(plate, "Enemy Health", new Vector2(24f, -16f), new Vector2(490f, 24f), LaserRed, Sprites.RoundedRect);
            // Filled mode makes fillAmount, from 0 to 1, cut the bar from the right; at 0.5 the
            // left half remains.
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
        // Plates are 84 high and their offsets differ by 94, which leaves a gap of 10 between them
        // when both show.
        var a = Make("A", -252f);
        var b = Make("B", -346f);
        ui.enemyHealthBar = a.bar;
        ui.enemyName = a.name;
        ui.enemyHealthBar1 = b.bar;
        ui.enemyName1 = b.name;
    }
}
