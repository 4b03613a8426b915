/*
 * Checks the lobby's world map: which chapter, slots and animals it shows for a given save, how it
 * scrolls, and how it answers drags and taps. Tests either call the chapter's ProcessScroll
 * directly, which gives exact distances, or send pointer input through Drag, which goes by way of
 * the lobby and can end in a fling. Positions are read from the layers under the chapter object,
 * with Env/3 as the front layer that the scroll limits apply to. Two tests at the end of the
 * scrolling group and after it check plain calculations, the fling speed and the chapter number,
 * without entering the lobby.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Lobby;

public sealed class WorldMapTests : LobbyWorld
{
    /// <summary>
    /// The path is relative to the current chapter object; a renamed layer makes Find give null,
    /// and the test stops with a null reference.
    /// </summary>
    private Transform Layer(string path) => Lobby.ChapterObject!.Find(path)!.Transform;

    [Fact]
    public void The_lobby_shows_the_chapter_of_the_next_stage_with_its_marker_on_that_stage()
    {
        // Seven cleared makes stage 8 the next, which lies in chapter 2 with its stages 7 to 12.
        EnterLobbyWithProgress(7);
        Assert.Equal(2, Lobby.CurrentChapterNumber);
        Assert.Equal(8, Lobby.StageNumber);
        Assert.True(Chapter.GetLevelTransform(8, out var slot));
        Assert.Same(slot, Lobby.CtrlMyLoc!.Target);
        GameLoop.StepFrames(2);
        Assert.Equal(slot.Position, Lobby.CtrlMyLoc.Transform.Position);
    }

    [Theory]
    [InlineData(0, 1, "current")]
    [InlineData(0, 2, "ahead")]
    [InlineData(2, 1, "passed")]
    [InlineData(2, 2, "passed")]
    [InlineData(2, 3, "current")]
    [InlineData(2, 5, "ahead")]
    [InlineData(12, 12, "passed")] // every stage cleared: the last chapter, nothing current
    public void Slot_looks_follow_the_save(int cleared, int stage, string look)
    {
        EnterLobbyWithProgress(cleared);
        var slots = Chapter.Levels[stage].Slots!;
        // This picks the first active look only, so the count below is needed to prove that no
        // second one is shown over it.
        string shown = slots[0].ActiveSelf ? "passed" : slots[1].ActiveSelf ? "current" : slots[2].ActiveSelf ? "ahead" : "none";
        Assert.Equal(look, shown);
        Assert.Equal(1, slots.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void Animals_of_cleared_stages_are_gone_and_the_others_wait_in_their_traps()
    {
        EnterLobbyWithProgress(2);
        var levels = Chapter.Levels;
        Assert.False(levels[2].Animal!.ActiveSelf);                        // rescued already
        Assert.True(levels[4].Animal!.ActiveSelf);
        Assert.True(levels[6].Animal!.ActiveSelf);
        Assert.False(levels[4].AnimalController!.Figure!.TrapAttached);    // a crab never wears the trap
        Assert.Equal("shell", levels[4].AnimalController!.Figure!.Attachment);
        Assert.False(levels[6].AnimalController!.Figure!.TrapAttached);    // no trap on this stage
        // Stage 1 names animal_none as its reward, and such a level has no animal object at all.
        Assert.Null(levels[1].Animal);
    }

    [Fact]
    public void Setting_up_a_crab_on_a_trap_stage_makes_no_trap_clearing_sound()
    {
        // The sounds are deliberately not cleared after entering, because it is the set-up of the
        // animals that must stay silent. Stage 2 serves as the contrast: its koala does wear the
        // trap.
        EnterLobbyWithProgress(0);
        Assert.True(Chapter.Levels[2].AnimalController!.Figure!.TrapAttached);
        Assert.DoesNotContain("World_RescueAnimal_TrapClear", Sounds.Played);
        Assert.DoesNotContain("World_RescueAnimal_NetClear", Sounds.Played);
    }

    [Fact]
    public void A_drag_moves_the_layers_by_their_parallax_shares_and_stops_at_the_map_ends()
    {
        EnterLobbyWithProgress(3);
        var front = Layer("Env/3");
        var mid = Layer("Env/2");
        var far = Layer("Env/1");
        var levels = Layer("Levels");
        // Starting from one end leaves room for the next scroll, which would otherwise be cut
        // short by the limit and spoil the exact distances.
        Chapter.ProcessScroll(-1000f, false); // hard to one end
        float f0 = front.Position.X, m0 = mid.Position.X, b0 = far.Position.X;
        Chapter.ProcessScroll(100f, true);
        // An input of 100 moves the front by 0.5 units. The middle layer takes 18 percent of that,
        // 0.09, and the far layer 5 percent, 0.025. The level slots move exactly with the front,
        // so they stay on the ground drawn there.
        Assert.Equal(0.5f, front.Position.X - f0, 3);
        Assert.Equal(0.09f, mid.Position.X - m0, 3);
        Assert.Equal(0.025f, far.Position.X - b0, 3);
        Assert.Equal(front.Position, levels.Position);

        // pushing past the right end moves the front only up to the bound, the back layers by the same part
        Chapter.ProcessScroll(1000f, false);
        float fEnd = front.Position.X, mEnd = mid.Position.X;
        Chapter.ProcessScroll(5000f, true);
        Assert.Equal(fEnd, front.Position.X, 4);
        Assert.Equal(mEnd, mid.Position.X, 4);
        var cam = Lobby.LobbyCamera!;
        // Orthographic size times aspect is half the width of the view. The limits lie that far
        // inside the End and Start markers, so the view stops at the edge of the map.
        Assert.Equal(Layer("Base/Areas/End").Position.X - cam.OrthographicSize * cam.Aspect, fEnd, 3);
        Chapter.ProcessScroll(-5000f, true);
        Assert.Equal(Layer("Base/Areas/Start").Position.X + cam.OrthographicSize * cam.Aspect, front.Position.X, 3);
    }

    [Fact]
    public void No_button_of_the_menu_lies_over_an_animal_wherever_the_map_is_scrolled()
    {
        EnterLobbyWithProgress(5);
        var menu = LobbyUi.CtrlMainMenu!;
        var buttons = new[] { menu.BtnRescueCenter!.GameObject, menu.BtnShop!.GameObject, menu.BtnAdGold!.GameObject, menu.LimitedShopIcon!, menu.EventGameButton! };
        // Some of these depend on the state of the game and could be hidden, so all are forced on
        // to check the fullest menu.
        foreach (var b in buttons) b.SetActive(true);
        menu.AdGoldButtonOn!.SetActive(true);
        var cam = Lobby.LobbyCamera!;
        // Strict comparisons, so rectangles that only share an edge do not count as overlapping.
        static bool Overlap(Engine.Rect a, Engine.Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
        Engine.Rect Figure(GameObject animal)
        {
            // the trap around the figure is its widest part
            var trap = animal.Transform.Find("Trap")!.GameObject.GetComponent<SpriteRenderer>()!;
            var c = trap.Transform.Position;
            // A sprite without a size of its own is taken as 1.6 by 1.6 units.
            var size = trap.Size ?? new System.Numerics.Vector2(1.6f, 1.6f);
            var half = new System.Numerics.Vector3(size.X / 2, size.Y / 2, 0);
            var a = Engine.UI.RectTransformUtility.WorldToScreenPoint(cam, c - half);
            var z = Engine.UI.RectTransformUtility.WorldToScreenPoint(cam, c + half);
            // Min and Max sort the two projected corners, so the rectangle is valid whichever way
            // the screen axes run.
            return Engine.Rect.FromMinMax(System.Numerics.Vector2.Min(a, z), System.Numerics.Vector2.Max(a, z));
        }
        // Levels without an animal give null, which OfType drops. The check below keeps the loops
        // from passing with nothing to compare.
        var animals = Chapter.Levels.Values.Select(l => l.Animal).OfType<GameObject>().ToList();
        Assert.NotEmpty(animals);
        Chapter.ProcessScroll(-5000f, true);
        // Each step of 40 moves the front 0.2 units, so 200 steps cover up to 40 units from the
        // starting end. Steps beyond the other end just repeat the last position.
        for (int step = 0; step < 200; step++)
        {
            foreach (var animal in animals)
                foreach (var b in buttons)
                    Assert.False(Overlap(Figure(animal), Engine.UI.RectTransformUtility.GetScreenRect(b.RectTransform!)),
                        $"{b.Name} lies over the animal of {animal.Transform.Parent!.GameObject.Name} at scroll step {step}");
            Chapter.ProcessScroll(40f, true);
        }
    }

    [Fact]
    public void A_drag_with_the_mouse_scrolls_the_map_and_a_release_flings_it_to_a_stop()
    {
        EnterLobbyWithProgress(0);
        var front = Layer("Env/3");
        // Moves the map forward first, so that the drag to the left has room to carry it back.
        Chapter.ProcessScroll(1000f, false);
        float start = front.Position.X;
        Drag(new Vector2(400, 480), new Vector2(200, 480), 10);
        float afterDrag = front.Position.X;
        // The map follows the pointer: 200 pixels to the left move the front by 200 times
        // ScrollRatio in the negative direction.
        Assert.Equal(-200 * WorldChapter.ScrollRatio, afterDrag - start, 2);
        Assert.True(Lobby.AutoScrollSpeed < 0, "a fast release flings");
        GameLoop.StepSeconds(3f);
        Assert.Equal(0f, Lobby.AutoScrollSpeed);
        Assert.True(front.Position.X < afterDrag - 0.1f, "the fling carried the map on");
    }

    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    public void A_fling_carries_the_map_as_far_back_as_forward(int steps)
    {
        EnterLobbyWithProgress(0);
        var front = Layer("Env/3");
        var cam = Lobby.LobbyCamera!;
        float h = cam.OrthographicSize * cam.Aspect;
        // The two h terms cancel, but they show what is meant: the middle between the lowest and
        // highest position the front may take.
        float middle = (Layer("Base/Areas/Start").Position.X + h + Layer("Base/Areas/End").Position.X - h) / 2f;
        float Fling(float dx)
        {
            // Dividing by ScrollRatio turns a distance in world units into scroll input. Each
            // fling starts from the middle, so neither direction is cut short by a limit.
            Chapter.ProcessScroll((middle - front.Position.X) / WorldChapter.ScrollRatio, true);
            float before = front.Position.X;
            // The drag is centred on x = 270, half the screen width of 540; dx = -160 runs from
            // 350 to 190. The distance returned covers the drag and the fling together.
            Drag(new Vector2(270 - dx / 2, 480), new Vector2(270 + dx / 2, 480), steps);
            GameLoop.StepSeconds(3f);
            return front.Position.X - before;
        }
        float forward = Fling(-160), back = Fling(160);
        // Without this check, two flings that did not move at all would count as equal.
        Assert.True(forward < -0.5f, $"forward fling moved {forward}");
        Assert.Equal(-forward, back, 2);
    }

    [Fact]
    public void A_closing_window_cancels_the_fling_and_ignores_presses_for_a_moment()
    {
        EnterLobbyWithProgress(0);
        // A shared window (not one of the lobby's own): it reaches the map only through the lobby's wiring.
        var option = new GameObject("Option").AddComponent<GuiOption>();
        option.Panel = new GameObject("Panel", parent: option.Transform);
        option.ShowPanel();
        Chapter.ProcessScroll(1000f, false);
        Drag(new Vector2(400, 480), new Vector2(200, 480), 5);
        // Makes sure a fling is really under way, or the zero after closing would prove nothing.
        Assert.NotEqual(0f, Lobby.AutoScrollSpeed);
        option.HidePanel();
        Assert.Equal(0f, Lobby.AutoScrollSpeed);
        Input.SetPointer(new Vector2(300, 480), true);
        GameLoop.StepFixed();
        // The press comes right after the window closed, so the lobby must not take it as the
        // start of a drag.
        Assert.Equal(LobbyManager.InputPhase.Idle, Lobby.CurrentInputPhase);
        Input.SetPointer(new Vector2(300, 480), false);
        GameLoop.StepFixed();
    }

    /// <summary>
    /// Movements smaller than 1 either way give no fling. From 1 up the size is held between 50 and
    /// 80 with its sign kept: 30 becomes 50, 65 stays, 200 becomes 80 and -500 becomes -80.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(-0.99f, 0f)]
    [InlineData(1f, 50f)]
    [InlineData(30f, 50f)]
    [InlineData(65f, 65f)]
    [InlineData(200f, 80f)]
    [InlineData(-30f, -50f)]
    [InlineData(-500f, -80f)]
    public void Fling_speed_of_the_last_movement(float moved, float speed)
    {
        var lobby = new GameObject("L").AddComponent<LobbyManager>();
        Assert.Equal(speed, lobby.FlingSpeed(moved));
    }

    /// <summary>
    /// The number is read from the digits after the underscore, with leading zeros and a "(Clone)"
    /// suffix ignored; a name without such digits gives null.
    /// </summary>
    [Theory]
    [InlineData("Chapter_0003", 3)]
    [InlineData("Chapter_0002(Clone)", 2)]
    [InlineData("Chapter_x", null)]
    [InlineData("Chapter", null)]
    public void Chapter_number_from_the_object_name(string name, int? number)
        => Assert.Equal(number, WorldChapter.ParseChapterNumber(name));

    [Fact]
    public void Tapping_an_animal_makes_it_react_and_play_its_sound()
    {
        EnterLobbyWithProgress(0);
        var animal = Chapter.Levels[2].AnimalController!;
        var cam = Lobby.LobbyCamera!;
        // The tap point is worked out from the animal's world position, so the test does not
        // depend on where the map is scrolled.
        var screen = cam.WorldToScreenPoint(animal.Transform.Position);
        Sounds.Played.Clear();
        Assert.Equal(1, Chapter.PickAnimals(new Vector2(screen.X, screen.Y)));
        Assert.Equal("touch", animal.Figure!.Animation);
        Assert.Contains("Animal_Koala", Sounds.Played);
        // A point near the corner of the screen hits nothing, and the count of animals picked is
        // zero.
        Assert.Equal(0, Chapter.PickAnimals(new Vector2(5, 5)));
    }
}
