/*
 * Writes the stage number, the moves left and the remaining goals as one text at the top of the
 * canvas. Attach builds the node and its text, and Update then rebuilds the whole string from the
 * game manager on each frame, so no events are needed.
 */
using System.Numerics;
using System.Text;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>A plain line of moves and goals over the board, for the developer's stage view.</summary>
public sealed class BoardDevHud : Component
{
    private Text? _text;
    private readonly StringBuilder _sb = new();

    public static void Attach(RectTransform canvas)
    {
        var go = GameObject.CreateUI("DevHud", canvas);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, so -40 leaves 20 units free on each side, while 120
        // is the plain height.
        rt.SizeDelta = new Vector2(-40, 120);
        rt.AnchoredPosition = new Vector2(0, -30);
        var hud = go.AddComponent<BoardDevHud>();
        hud._text = go.AddComponent<Text>();
        hud._text.FontSize = 34;
        hud._text.Alignment = TextAnchor.UpperCenter;
        hud._text.Color = Color.White;
    }

    protected override void Update()
    {
        var gm = GameManager.InstanceOrNull;
        if (gm == null || _text == null) return;
        _sb.Clear();
        // Stage 12 with 20 moves and 5 red blocks to go reads "Stage 12   Moves 20   Red 5".
        _sb.Append("Stage ").Append(gm.StageNumber).Append("   Moves ").Append(gm.RemainMoveCount);
        foreach (var (type, left) in gm.Objectives)
            _sb.Append("   ").Append(GoalName(type)).Append(' ').Append(left);
        // Any outcome other than true reads as out of moves. A load error is shown only while the
        // state is not Result.
        if (gm.InGameState == InGameStateType.Result) _sb.Append(gm.Ending.Outcome == true ? "\nStage clear!" : "\nOut of moves");
        else if (gm.Loader.LoadError != null) _sb.Append("\nThe stage could not be loaded");
        _text.Value = _sb.ToString();
    }

    /// <summary>
    /// Goals without a colour name here fall back to their enum name.
    /// </summary>
    private static string GoalName(GameObjectiveType t) => t switch
    {
        GameObjectiveType.BlockNormal0 => "Red", GameObjectiveType.BlockNormal1 => "Orange", GameObjectiveType.BlockNormal2 => "Yellow",
        GameObjectiveType.BlockNormal3 => "Green", GameObjectiveType.BlockNormal4 => "Blue", GameObjectiveType.BlockNormal5 => "Purple",
        _ => t.ToString(),
    };
}
