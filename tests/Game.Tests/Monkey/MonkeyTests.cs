/*
 * Drives the registered scenes with seeded random input and fails on an exception, then proves
 * that the seed alone decides the input. A failure report carries the seed, scene, frame and last
 * events, which is what a replay needs.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Monkey;

/// <summary>The short form of the monkey tool: seeded random input over every scene, nothing may throw.</summary>
public sealed class MonkeyTests
{
    private const int Seed = 20261225, FramesPerScene = 600;

    public static TheoryData<string> Scenes => new(GameScenes.CreateRegistry().Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_keys_clicks_drags_and_resizes_never_throw(string scene)
    {
        // The frame count runs on across restarts. If the game quits after 200 frames, a new one
        // plays the other 400 with the next seed, so a quit neither ends the test early nor
        // repeats the same input.
        int run = 0, restart = 0;
        while (run < FramesPerScene)
        {
            using var game = TestGame.Start(scene);
            var ui = game.Runtime.GetSystem<UiSystem>();
            var monkey = new InputMonkey(game.Input, Seed + restart++, ui.screenSize,
                scene == SceneNames.Splash ? [KeyCode.Escape] : null);
            try
            {
                for (; run < FramesPerScene && !game.Runtime.QuitRequested; run++)
                {
                    monkey.Step();
                    if (monkey.Resized) ui.screenSize = monkey.ScreenSize;
                    game.Step();
                    // Building the draw list inside the try puts the UI's drawing code under test
                    // as well.
                    ui.BuildDrawList();
                }
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {monkey.Seed}, scene {scene}, frame {run}: {e}\nthe last events:\n{string.Join("\n", monkey.RecentEvents)}");
            }
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_input()
    {
        static List<(Vector2, bool, bool)> Record(int seed)
        {
            var input = new ScriptedInput();
            var system = new InputSystem(input);
            var monkey = new InputMonkey(input, seed, new Vector2(800, 600));
            var seen = new List<(Vector2, bool, bool)>();
            for (int i = 0; i < 300; i++)
            {
                monkey.Step();
                // The frame begins after the monkey's step, so the values read below include that
                // step's input.
                system.BeginFrame(1f / 60f);
                seen.Add((system.MousePosition, system.GetMouseButton(0), system.AnyKey));
            }
            return seen;
        }
        Assert.Equal(Record(7), Record(7));
        // Without a second seed, a generator that ignored its seed would pass too.
        Assert.NotEqual(Record(7), Record(8));
    }
}
