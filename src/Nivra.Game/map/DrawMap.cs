using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Logging;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;
using Nivra.Multiplayer;

namespace Nivra;

/// <summary>
/// The world map: owns the player icons on the map picture, opens and closes the map with its key
/// and keeps every icon on its player each frame. Element 0 is the local player's.
/// </summary>
public sealed class DrawMap : Component
{
    private const string Channel = "map";

    public ManageMap? mapManager;
    public Image? mapImage;
    public GameObject? mapUI;
    public ScrollRect? scroll;
    public RectTransform? viewport;

    private System.Numerics.Vector2 _mineLastAt;
    public bool hideOnStart = true;
    public bool followPlayer;
    public Key activationKey = Key.M;
    public bool showCaptions;
    public Picture? myPlayerIcon;
    public Picture? OtherPlayerIcon;
    public List<MapElement> mapElements = new() { new MapElement() };

    /// <summary>Whether the map is shown.</summary>
    public bool IsOpen => mapUI is { ActiveSelf: true };

    public void AddMyPlayerIcon(GameObject player, NetPlayer photonPlayer) =>
        AddMyPlayerIcon(player, photonPlayer.ActorNumber, photonPlayer.NickName);

    public void AddOtherPlayerIcon(GameObject player, NetPlayer photonPlayer) =>
        AddOtherPlayerIcon(player, photonPlayer.ActorNumber, photonPlayer.NickName);

    public void RemovePlayerIcon(NetPlayer? photonPlayer)
    {
        if (photonPlayer is not null)
            RemovePlayerIcon(photonPlayer.ActorNumber);
    }

    /// <summary>Element 0 follows <paramref name="player"/> with the local player's icon.</summary>
    public void AddMyPlayerIcon(GameObject player, int actorNumber, string nickName)
    {
        if (mapElements.Count == 0)
            mapElements.Add(new MapElement());
        var element = mapElements[0];
        DestroyIcon(element);
        element.target = player.Transform;
        element.captionID = ActorKey(actorNumber);
        element.caption = nickName;
        element.icon = myPlayerIcon;
        element.active = true;
        CreateOnMap(element, myPlayerIcon, showCaptions);
    }

    /// <summary>A new element, with a red caption, following another player's <paramref name="player"/>.</summary>
    public void AddOtherPlayerIcon(GameObject player, int actorNumber, string nickName)
    {
        var element = new MapElement
        {
            target = player.Transform,
            captionID = ActorKey(actorNumber),
            caption = nickName,
            captionColor = new Color(1f, 0.2f, 0.2f),
            iconSize = new System.Numerics.Vector2(30, 30),
            icon = OtherPlayerIcon,
            autoUpdate = true,
            active = true,
        };
        mapElements.Add(element);
        CreateOnMap(element, OtherPlayerIcon, showCaptions);
    }

    /// <summary>Destroys the icons of that player; the elements stay (element 0 is reused by the next local icon).</summary>
    public void RemovePlayerIcon(int actorNumber)
    {
        var key = ActorKey(actorNumber);
        foreach (var element in mapElements)
            if (element.captionID == key)
                DestroyIcon(element);
    }

    /// <summary>Shows or hides the map; opening it nudges every icon so the layout places it anew.</summary>
    public void ToggleMap()
    {
        if (mapUI is null)
            return;
        mapUI.SetActive(!mapUI.ActiveSelf);
        if (!mapUI.ActiveSelf)
            return;
        foreach (var element in mapElements)
            element.Refresh();
        // The map opens on the player's arrow, however it was left scrolled.
        if (MyElement() is { } mine)
        {
            Canvas.ForceUpdateCanvases();
            CentreOn(mine);
        }
    }

    /// <summary>Places every live icon again, after the picture changed size (a zoom).</summary>
    public void Relayout()
    {
        if (mapImage is null)
            return;
        foreach (var element in mapElements)
        {
            element.uiMapSize = mapImage.RectTransform.Rect;
            if (element.HasIcon && element.target is { GameObject.IsDestroyed: false } target)
                element.UpdatePosition(Project(target));
        }
    }

    protected override void OnEnable()
    {
        mapManager ??= GetComponent<ManageMap>();
        mapImage ??= GetComponent<Image>();
        mapUI ??= mapImage?.GameObject;
        if (mapManager is null)
            Log.Error(Channel, "GlobalMap isn't assigned for " + Name + " object!");
        if (mapImage is null)
            Log.Error(Channel, "There is no GUITexture assigned as guiMap for " + Name + " object!");
        if (mapManager is not null)
            mapManager.Enabled = true;
        for (int i = 1; i < mapElements.Count; i++)
            if (!mapElements[i].HasIcon && mapElements[i].target is not null)
                CreateOnMap(mapElements[i], null, false);
        if (!hideOnStart)
            mapUI?.SetActive(true);
        if (scroll is not null && mapElements.Count > 0)
        {
            scroll.Inertia = false;
            scroll.ScrollSensitivity = 0;
        }
        else
        {
            followPlayer = false;
        }
    }

    protected override void Start()
    {
        if (hideOnStart && mapUI != GameObject)
            mapUI?.SetActive(false);
    }

    protected override void Update()
    {
        // A text field that has the keyboard hides its keys from the game, so M typed in the chat stays there.
        if (GameInput.GetKeyDown(activationKey))
            ToggleMap();
        var hit = showCaptions ? null : Runtime.Require.GetSystem<UiSystem>()?.Raycast(GameInput.MousePosition);
        foreach (var element in mapElements)
        {
            // A departed player's element keeps no icon; it is skipped until it is reused.
            if (!element.active || !element.HasIcon)
                continue;
            if (element.autoUpdate && element.target is { GameObject.IsDestroyed: false } target)
                element.UpdatePosition(Project(target));
            if (!showCaptions)
                element.CheckIfFocused(hit);
        }
        if (MyElement() is { } mine)
            KeepInView(mine);
    }

    private MapElement? MyElement() => mapElements.Count > 0 && mapElements[0] is { active: true, HasIcon: true } mine ? mine : null;

    // Always centred when following; otherwise the view moves only when the player's own motion
    // takes his arrow out of it, so a player who drags the map to look elsewhere is left to look.
    private void KeepInView(MapElement mine)
    {
        var at = mine.iconTransform!.AnchoredPosition;
        bool moved = at != _mineLastAt;
        _mineLastAt = at;
        if (followPlayer || (moved && IsOpen && !InView(mine)))
            CentreOn(mine);
    }

    private bool InView(MapElement element)
    {
        if (viewport is null || element.iconTransform is null)
            return true;
        var view = viewport.WorldRect;
        var icon = element.iconTransform.WorldRect;
        return view.Contains(new System.Numerics.Vector2(icon.X + icon.Width / 2f, icon.Y + icon.Height / 2f));
    }

    private void CreateOnMap(MapElement element, Picture? customIcon, bool showCaption)
    {
        if (mapImage is null || element.target is null)
            return;
        element.Create(mapImage.Transform, mapImage.RectTransform.Rect, Project(element.target), customIcon, showCaption);
    }

    private System.Numerics.Vector2 Project(Transform target) =>
        mapManager?.ConvertToRelativePosition2D(target.Position) ?? System.Numerics.Vector2.Zero;

    private void CentreOn(MapElement element)
    {
        if (scroll is null || mapImage is null || viewport is null || element.iconTransform is null)
            return;
        var map = mapImage.RectTransform.Rect;
        var view = viewport.Rect;
        var at = element.iconTransform.AnchoredPosition;
        float h = Math.Clamp(at.X / map.Width, 0, 1);
        scroll.HorizontalNormalizedPosition = Math.Clamp(h - view.Width / map.Width * (0.5f - h), 0, 1);
        float v = Math.Clamp(-at.Y / map.Height, 0, 1);
        scroll.VerticalNormalizedPosition = Math.Clamp(v - view.Height / map.Height * (0.5f - v), 0, 1);
    }

    private static void DestroyIcon(MapElement element)
    {
        if (element.HasIcon)
            GameObject.Destroy(element.iconObject);
        element.iconObject = null;
        element.captionObject = null;
        element.iconTransform = null;
    }

    private static string ActorKey(int actorNumber) => actorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
