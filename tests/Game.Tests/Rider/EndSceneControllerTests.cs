/*
 * Checks that the integer parameters of the end scene pick the right pose on a rider figure. Each
 * case builds a figure with the riding controller, swaps in the police or enemy one, sets the
 * integer and looks at the animator's state after a delay. The pose has to last and move, and
 * setting the integer to 0 has to bring back "Idle".
 */
using MotoPursuit.Game.Content.Rider;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Rider;

public sealed class EndSceneControllerTests
{
    [Theory]
    [InlineData("Dance", 1, "Dance1")]
    [InlineData("Dance", 2, "Dance2")]
    [InlineData("Dance", 3, "Dance3")]
    [InlineData("Aim", 1, "Aim")]
    [InlineData("Defeat", 1, "Defeat1")]
    [InlineData("Defeat", 2, "Defeat2")]
    [InlineData("Defeat", 3, "Defeat3")]
    public void The_end_scene_integers_choose_the_pose(string parameter, int value, string state)
    {
        using var game = TestGame.StartWith(_ => { });
        // "Defeat" is looked up in the enemy controller, "Dance" and "Aim" in the police one.
        var controller = parameter == "Defeat" ? RiderControllers.Enemy : RiderControllers.Police;
        var figure = RiderFigure.Build("Rider", null, EnemyFactory.GangSuit, RiderControllers.Riding);
        game.Step(2);
        // the end scene swaps the controller of a riding figure, then sets the integer
        figure.Animator.runtimeAnimatorController = controller;
        figure.Animator.SetInteger(parameter, value);
        // Half a second lets the transition finish before the state is read.
        game.RunFor(0.5f);
        Assert.True(figure.Animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        var hand = figure.Bones.HandR.position;
        game.RunFor(0.7f);
        Assert.True(figure.Animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        // Compares the hand across 0.7 s, so a state with the right name but a frozen clip fails.
        Assert.True(System.Numerics.Vector3.Distance(hand, figure.Bones.HandR.position) > 1e-4f, "the pose does not move");
        figure.Animator.SetInteger(parameter, 0);
        game.RunFor(0.5f);
        Assert.True(figure.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }
}
