/*
 * Checks that figures and animator controllers described in JSON are parsed, registered under
 * their names and play as the text says. One test registers a shared document, looks the results
 * up by name through a SkeletonAnimation and an Animator, and steps the game loop to chosen
 * frames. The other feeds in broken text and expects a logged error, a count of zero and a null
 * parse result. Log capture has to begin before registration, because warnings and errors are
 * raised while the text is read.
 */
using Brindlemoor.Engine;

namespace Brindlemoor.Engine.Tests;

public class SkeletonJsonTests : EngineTestBase
{
    /// <summary>
    /// Blocks:missing has no entry here, so the lookup gives null for it and the warning for an
    /// unresolved sprite can be checked.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Sprites = new()
    {
        ["Blocks:red"] = Sprite.Whole(new Texture2D("red", 2, 2)),
        ["Blocks:blue"] = Sprite.Whole(new Texture2D("blue", 2, 2)),
    };

    /// <summary>
    /// The first entry is used as a figure, the second as a controller. Attachments are written
    /// both as an object and as a bare sprite name, and parameters both as a bare type and as an
    /// object with a default, so both spellings of each are read.
    /// </summary>
    private const string Data = """
    [
      {
        "name": "json_block",
        "slots": [ { "name": "body", "attachment": "body" }, { "name": "Trap", "offset": [0, 0.2] } ],
        "skins": {
          "Red": { "body": { "body": { "sprite": "Blocks:red", "size": [1, 1] } } },
          "Blue": { "body": { "body": "Blocks:blue" } },
          "default": { "Trap": { "Trap": { "sprite": "Blocks:missing" } } }
        },
        "animations": {
          "Born": { "duration": 0.5,
                    "channels": [ { "slot": "body", "property": "scale", "keys": [[0, 0, 0, "OutQuad"], [0.5, 1]] },
                                  { "property": "Color", "keys": [[0, "#FF000080"], [0.5, "#FFFFFFFF"]] } ],
                    "events": [[0.25, "Pop"]] }
        }
      },
      {
        "name": "json_toast",
        "parameters": { "Exit": "Trigger", "Mode": { "type": "Int", "default": 2 } },
        "default": "Idle",
        "states": [
          { "name": "Enter", "clip": { "duration": 0.25, "events": [[0.1, "EnterSound", "OnEventEnterSound"]] },
            "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
          { "name": "Idle", "clip": { "duration": 1, "loop": true },
            "transitions": [ { "to": "Exit", "conditions": [["Exit"]] } ] },
          { "name": "Exit", "clip": { "duration": 0.3 } },
          { "name": "Two" }
        ],
        "anyState": [ { "to": "Two", "conditions": [["Mode", "Equals", 3]] } ]
      }
    ]
    """;

    [Fact]
    public void Figures_and_controllers_read_from_text_behave_as_authored()
    {
        using var log = Log.Capture();
        Assert.Equal(2, AnimationJson.RegisterFromText(Data, s => Sprites.GetValueOrDefault(s)));
        // The unresolved sprite costs one warning, yet its figure still counts among the two
        // registered.
        Assert.Single(log.Warnings, w => w.Contains("Blocks:missing"));

        var sa = new GameObject("b").AddComponent<SkeletonAnimation>();
        sa.SkeletonDataName = "json_block";
        Assert.True(sa.Skeleton.SetSkin("Blue"));
        Assert.Same(Sprites["Blocks:blue"], sa.Skeleton.GetAttachment("body", "body")!.Sprite);
        Assert.Equal(0.2f, sa.SkeletonData!.FindSlot("Trap")!.Offset.Y, 4);
        var pops = new List<int>();
        var e = sa.AnimationState.SetAnimation(0, "Born", false);
        e.Event += (_, ev) => pops.Add(Time.FrameCount);
        GameLoop.StepFrames(15);
        Assert.Equal(new[] { 15 }, pops);
        Assert.Equal(0.75f, sa.Skeleton.FindSlot("body")!.AnimScale.X, 3); // out-quad halfway
        // The colour channel names no slot, so it tints the whole figure: alpha runs from 0x80,
        // about 0.502, to 1 and is about 0.751 halfway.
        Assert.Equal(0.75f, sa.Skeleton.RootColor.A, 2);
        GameLoop.StepFrames(15);
        Assert.True(e.IsComplete);

        var anim = new GameObject("t").AddComponent<Animator>();
        anim.ControllerName = "json_toast";
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.Equal(2, anim.GetInteger("Mode"));
        anim.SetTrigger("Exit");
        GameLoop.StepFixed();
        Assert.Equal("Exit", anim.GetCurrentStateName());
        // Mode starts at 2, so the any-state transition that needs 3 stays quiet until this
        // change.
        anim.SetInteger("Mode", 3);
        GameLoop.StepFixed();
        Assert.Equal("Two", anim.GetCurrentStateName());
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// In order: cut-off JSON, a figure without a name, a two-digit colour, a duration given as a
    /// word, a comparison called Sideways, and a transition without a target.
    /// </summary>
    [Theory]
    [InlineData(false, "{")]
    [InlineData(false, "{\"slots\": []}")]
    [InlineData(false, "{\"name\": \"x\", \"slots\": [{\"name\": \"a\", \"color\": \"#12\"}]}")]
    [InlineData(false, "{\"name\": \"x\", \"animations\": {\"a\": {\"duration\": \"long\"}}}")]
    [InlineData(true, "{\"name\": \"c\", \"states\": [{\"name\": \"s\", \"transitions\": [{\"to\": \"t\", \"conditions\": [[\"p\", \"Sideways\"]]}]}]}")]
    [InlineData(true, "{\"name\": \"c\", \"states\": [{\"name\": \"s\", \"transitions\": [{\"conditions\": []}]}]}")]
    public void Damaged_animation_data_is_logged_and_registers_nothing(bool controller, string text)
    {
        using var log = Log.Capture();
        Assert.Equal(0, AnimationJson.RegisterFromText(text));
        Assert.NotEmpty(log.Errors);
        // Calling the matching parser directly shows that the text itself is refused, apart from
        // what registration does with it.
        Assert.Null(controller ? AnimationJson.ParseController(text) : AnimationJson.ParseSkeleton(text));
    }
}
