using Skydrop.Game.Run;

namespace Skydrop.Game.Hud;

/// <summary>
/// The HUD navigation kit: a round radar around the player and arrows on the screen edge for tracked objects
/// (<see cref="HudMarker"/>) that are off screen, plus a diamond over those on screen. Shown in mission mode.
/// Images come from fixed pools made at start, so nothing is allocated per frame.
/// </summary>
public class HUDObjectContainer : Behaviour
{
    /// <summary>Full-screen rectangle the indicators are placed in (anchored bottom-left).</summary>
    public RectTransform indicatorArea = null!;
    /// <summary>The radar disc; its dots are placed from its centre.</summary>
    public RectTransform radar = null!;
    /// <summary>Metres from the player to the radar's rim.</summary>
    public float radarRange = 150f;
    /// <summary>Canvas units kept free at the screen edge.</summary>
    public float edgeMargin = 70f;
    public int poolSize = 24;
    public Color targetColor = new(1f, 0.25f, 0.2f);
    public Color vehicleColor = new(1f, 0.6f, 0.1f);
    public Color destinationColor = new(1f, 0.82f, 0.2f);
    public Color enemyColor = new(0.75f, 0.35f, 1f);
    public Sprite arrowSprite = null!;
    public Sprite onScreenSprite = null!;
    public Sprite dotSprite = null!;

    [NotCloned] Image[] arrows = Array.Empty<Image>();
    [NotCloned] Image[] pins = Array.Empty<Image>();
    [NotCloned] Image[] dots = Array.Empty<Image>();
    [NotCloned] Text[] distances = Array.Empty<Text>();

    public override void Start()
    {
        arrows = new Image[poolSize];
        pins = new Image[poolSize];
        dots = new Image[poolSize];
        distances = new Text[poolSize];
        for (int i = 0; i < poolSize; i++)
        {
            arrows[i] = Ui.Image(indicatorArea, "Edge Arrow", Vector2.zero, new Vector2(54f, 54f), Color.white, arrowSprite, UiAnchor.BottomLeft);
            pins[i] = Ui.Image(indicatorArea, "Marker", Vector2.zero, new Vector2(40f, 40f), Color.white, onScreenSprite, UiAnchor.BottomLeft);
            distances[i] = Ui.Text(pins[i], "Distance", "", new Vector2(0f, -36f), new Vector2(140f, 34f), 24, Color.white, TextAnchor.MiddleCenter, true);
            dots[i] = Ui.Image(radar, "Dot", Vector2.zero, new Vector2(16f, 16f), Color.white, dotSprite);
            arrows[i].gameObject.SetActive(false);
            pins[i].gameObject.SetActive(false);
            dots[i].gameObject.SetActive(false);
        }
    }

    public override void LateUpdate()
    {
        HudMarker.Prune();
        IReadOnlyList<HudMarker> markers = HudMarker.Active;
        Camera? cam = Camera.main;
        GameObject player = GameObjectsContainer.Instance.playerGameObject;
        Canvas? canvas = indicatorArea.GetComponentInParent<Canvas>();
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        Rect area = indicatorArea.rect;
        float radarRadius = radar.rect.width * 0.5f - 8f;
        float yaw = cam != null ? cam.transform.eulerAngles.y : 0f;

        int used = 0;
        for (int i = 0; i < markers.Count && used < poolSize; i++)
        {
            HudMarker m = markers[i];
            Color c = m.kind switch
            {
                HudMarkerKind.Vehicle => vehicleColor,
                HudMarkerKind.Destination => destinationColor,
                HudMarkerKind.Enemy => enemyColor,
                _ => targetColor,
            };
            Vector3 point = m.Point;
            bool onScreen = false;
            if (cam != null)
            {
                Vector3 s = cam.WorldToScreenPoint(point);
                s = new Vector3(s.x / scale, s.y / scale, s.z);
                onScreen = HudGeometry.EdgeIndicator(s, area.width, area.height, edgeMargin, out Vector2 at, out float angle);
                Image arrow = arrows[used], pin = pins[used];
                if (onScreen)
                {
                    pin.rectTransform.anchoredPosition = at;
                    pin.color = c;
                    float metres = player.IsAlive() ? Vector3.Distance(player.transform.position, point) : 0f;
                    distances[used].text = DistanceText(metres);
                    pin.gameObject.SetActive(true);
                    arrow.gameObject.SetActive(false);
                }
                else
                {
                    arrow.rectTransform.anchoredPosition = at;
                    arrow.color = c;
                    // the arrow sprite points up; pick the nearest of the four directions the flat UI can show
                    arrow.sprite = ArrowFor(angle);
                    arrow.gameObject.SetActive(true);
                    pin.gameObject.SetActive(false);
                }
            }
            Image dot = dots[used];
            if (player.IsAlive())
            {
                dot.rectTransform.anchoredPosition = HudGeometry.RadarPoint(player.transform.position, yaw, point, radarRange, radarRadius, out _);
                dot.color = c;
                dot.gameObject.SetActive(true);
            }
            else dot.gameObject.SetActive(false);
            used++;
        }
        for (int i = used; i < arrows.Length; i++)
        {
            if (arrows[i].gameObject.activeSelf) arrows[i].gameObject.SetActive(false);
            if (pins[i].gameObject.activeSelf) pins[i].gameObject.SetActive(false);
            if (dots[i].gameObject.activeSelf) dots[i].gameObject.SetActive(false);
        }
    }

    /// <summary>Sprites for the edge arrows by direction: right, up, left, down.</summary>
    public Sprite[] edgeArrows = Array.Empty<Sprite>();

    Sprite ArrowFor(float angleDegrees)
    {
        if (edgeArrows.Length < 4) return arrowSprite;
        float a = (angleDegrees % 360f + 360f) % 360f;
        int quadrant = (int)MathF.Floor((a + 45f) / 90f) % 4;
        return edgeArrows[quadrant];
    }

    static readonly string[] MetreTexts = BuildMetreTexts();

    static string[] BuildMetreTexts()
    {
        var t = new string[1000];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
        return t;
    }

    static string DistanceText(float metres)
    {
        int m = (int)metres;
        return m < MetreTexts.Length ? MetreTexts[m] : "999+ m";
    }
}
