/*
 * Plays a level without the autopilot for 1.5 seconds and checks that what the minimap drew lies
 * inside its own area. The map is looked up in the running scene, and the route line, flag and
 * dots are held against half the area's size. Whether the opponent's dot shows must match whether
 * an opponent is alive.
 */
using System.Numerics;
using MotoPursuit.Game.Tests.Levels;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Missions;

public sealed class RouteMinimapTests
{
    [Theory]
    [InlineData("REGION1", 2)] // a chase: the opponent's dot shows
    [InlineData("REGION3", 1)]
    public void The_whole_route_the_flag_and_both_riders_fit_inside_the_map(string region, int number)
    {
        using var game = LevelPlayTests.Play(region, number, autopilot: false);
        game.RunFor(1.5f);
        var map = EngineObject.FindObjectOfType<RouteMinimap>();
        Assert.NotNull(map);
        Assert.True(map!.built);
        // Positions are taken as counting from the map's centre, so a map 200 wide accepts x from
        // -100.5 to 100.5.
        var half = map.area!.rect.size * 0.5f;

        bool Inside(Vector2 p) => MathF.Abs(p.X) <= half.X + 0.5f && MathF.Abs(p.Y) <= half.Y + 0.5f;
        var line = map.area.transform.Find("RouteLine");
        Assert.NotNull(line);
        Assert.True(line!.childCount > 10, "the route should be drawn as a line of many segments");
        for (int i = 0; i < line.childCount; i++)
            Assert.True(Inside(line.GetChild(i).gameObject.GetComponent<RectTransform>()!.anchoredPosition), $"segment {i} lies outside the map");
        Assert.True(Inside(map.flag!.anchoredPosition), "the finish flag lies outside the map");
        Assert.True(Inside(map.playerDot!.anchoredPosition), "the player's dot lies outside the map");
        Assert.Equal(ChaseOpponent.instance.Alive(), map.opponentDot!.gameObject.activeSelf);
        if (ChaseOpponent.instance.Alive()) Assert.True(Inside(map.opponentDot.anchoredPosition));
    }
}
