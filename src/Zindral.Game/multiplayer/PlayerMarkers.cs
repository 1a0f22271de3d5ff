using Zindral.Engine;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// While another player's character is out of view during the match, a box in the colour this
/// screen gives that player, with the player's name under it, sits at the screen's edge towards it.
/// </summary>
public sealed class PlayerMarkers : Component
{
    /// <summary>Pixels between a marker and the screen's edge.</summary>
    public float margin = 56f;
    public Sprite? sprite;
    public NetworkGameController? match;
    /// <summary>Whether the match is being played (markers show only then); the game controller's state unless set.</summary>
    public Func<bool> IsPlaying = static () => GameController.Instance is { } game && game.isPlaying();

    private readonly Dictionary<Character, Indicator> markers = new();
    private readonly List<Character> gone = new();
    private readonly HashSet<Indicator> placed = new();

    public static PlayerMarkers Create(NetworkGameController match, Sprite? sprite)
    {
        var markers = new SceneObject("PlayerMarkers").AddComponent<PlayerMarkers>();
        markers.match = match;
        markers.sprite = sprite;
        return markers;
    }

    /// <summary>The marker of another player's character, once the match has needed one.</summary>
    internal Indicator? MarkerOf(Character character) => markers.GetValueOrDefault(character);

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        var playing = match != null && camera != null && IsPlaying();
        foreach (var character in markers.Keys)
            if (character.IsDestroyed || character.SceneObject.IsDestroyed) gone.Add(character);
        foreach (var character in gone)
        {
            if (!markers[character].IsDestroyed) SceneObject.Destroy(markers[character].SceneObject);
            markers.Remove(character);
        }
        gone.Clear();
        placed.Clear();
        if (playing) PlaceMarkers(camera!);
        foreach (var marker in markers.Values)
            if (!placed.Contains(marker)) marker.Activate(false);
    }

    private void PlaceMarkers(Camera camera)
    {
        foreach (var character in match!.playerCharacters)
        {
            if (character.IsDestroyed || !character.SceneObject.ActiveInHierarchy) continue;
            if (character.GetComponent<NetworkObject>()?.view is not { IsMine: false, Owner: { } owner }) continue;
            // Made once the match runs, when this screen has given every player a colour.
            if (!markers.TryGetValue(character, out var marker))
                markers[character] = marker = GameHud.CreateMarker(Transform, "PlayerMarker", sprite, match.getPlayerColor(owner), owner.NickName);
            marker.PointAt(camera, character.Transform.Position, margin);
            placed.Add(marker);
        }
    }
}
