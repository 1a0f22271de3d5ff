using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Multiplayer.Replication;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// The nickname over a player character in a match: the owner's name on an overhead canvas that
/// stays upright, coloured at the match start as that screen colours the player.
/// </summary>
public sealed class NicknameUI : Component
{
    public const string CanvasName = "PlayerCanvas";
    /// <summary>Height of the label's foot over the character's pivot (world units).</summary>
    public const float LabelHeight = 0.95f;
    public const float FontPixels = 20f;

    public TextRenderer? nicknameText;

    /// <summary>Gives a player character its overhead canvas and label, and the replicating input the canvas to keep upright.</summary>
    public static NicknameUI AddTo(SceneObject character)
    {
        var canvas = new SceneObject(CanvasName, character.Transform);
        canvas.Transform.LocalPosition = new Vector2(0f, LabelHeight);
        var shadow = new SceneObject("NicknameShadow", canvas.Transform);
        shadow.Transform.LocalPosition = new Vector2(0.02f, -0.02f);
        var text = new SceneObject("Nickname", canvas.Transform).AddComponent<TextRenderer>();
        Style(text, Gameplay.GameHud.HudOrder - 1);
        var dark = shadow.AddComponent<TextRenderer>();
        Style(dark, Gameplay.GameHud.HudOrder - 2);
        dark.Color = Color.Black;
        shadow.AddComponent<Gameplay.TextShadow>().source = text;
        var ui = character.AddComponent<NicknameUI>();
        ui.nicknameText = text;
        if (character.GetComponent<CharacterInputMultiplayer>() is { } input) input.playerCanvas = canvas.Transform;
        return ui;
    }

    private static void Style(TextRenderer text, int order)
    {
        text.FontSize = FontPixels;
        text.SizeInPixels = true;
        text.Anchor = TextAnchor.LowerCenter;
        text.SortingOrder = order;
    }

    private RoomPlayer? Owner => GetComponent<NetworkObject>()?.view?.Owner;

    protected override void Start()
    {
        if (nicknameText != null && Owner is { } owner) nicknameText.Text = owner.NickName;
    }

    /// <summary>At the match start: the colour this screen gives the owner (its own player is colour 0).</summary>
    public void UpdateColor()
    {
        if (nicknameText == null || Owner is not { } owner) return;
        if (NetworkGameController.Instance is { } match) nicknameText.Color = match.getPlayerColor(owner);
        if (nicknameText.Text.Length == 0) nicknameText.Text = owner.NickName;
    }
}
