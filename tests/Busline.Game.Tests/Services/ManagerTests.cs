/*
 * Drives the game-services screen as a player would: the scene's own buttons are clicked by path,
 * while the buttons the platform draws are found by label and pressed at their centre. Each test
 * starts from Screen(), which leaves the sign-in question open, and has to answer it before using
 * the scene's buttons.
 */
using Busline.Engine.Hosting;
using Busline.Game.Services;
using Busline.Services.GameServices;
using Busline.TestSupport;

namespace Busline.Game.Tests.Services;

/// <summary>The game-services screen "Test" with its Manager, on the real scene, pressed through the pointer.</summary>
public class ManagerTests : GameTestBase
{
    /// <summary>
    /// Loads the scene and steps once, after which the sign-in question is already showing. With
    /// frames of 0.1 seconds, the Step(10) calls in the tests each cover one second.
    /// </summary>
    private (HeadlessHost Host, LocalGameServices Platform) Screen()
    {
        var host = Headless();
        host.FrameTime = 0.1f;
        host.Load("Test");
        host.Step();
        return (host, host.Engine.Service<LocalGameServices>()!);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the engine gets a step to see the pointer down
    /// before it goes up. The label must be on show, or the lookup fails the test.
    /// </summary>
    private static void Press(HeadlessHost host, LocalGameServices gs, string label)
    {
        Assert.True(gs.TryFindButton(label, out var r));
        host.Engine.Input.PointerDown(r.Center);
        host.Step();
        host.Engine.Input.PointerUp(r.Center);
        host.Step();
    }

    [Theory]
    [InlineData(LocalGameServices.SignInLabel, "Login Success", "Signed in as Driver")]
    [InlineData(LocalGameServices.NotNowLabel, "Login Failed", "Not signed in")]
    public void The_screen_signs_the_player_in_when_it_starts_and_logs_how_it_went(string answer, string line, string status)
    {
        var (host, gs) = Screen();
        Assert.True(gs.IsAskingToSignIn);
        Press(host, gs, answer);
        host.Step(10);
        Assert.Contains(line, host.LogLines.Lines);
        Assert.Equal(status, host.Engine.FindObject("Status")!.Get<Engine.UI.UiText>()!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_button_works_signed_in_or_not(bool signIn)
    {
        var (host, gs) = Screen();
        Press(host, gs, signIn ? LocalGameServices.SignInLabel : LocalGameServices.NotNowLabel);
        host.Step(10);
        host.Click("/Canvas/Unlock1");
        host.Click("/Canvas/Unlock1");   // twice: two reports
        host.Click("/Canvas/Unlock3");
        host.Click("/Canvas/PostScore");
        host.Step(10);
        // Two clicks on Unlock1, one on Unlock3 and one on PostScore make 4 reports, and the count
        // is the same without a sign-in. Only the profile differs: achievements and score are kept
        // just for a signed-in player.
        Assert.Equal(4, gs.ReportsSent);
        Assert.Equal(signIn, gs.Profile.IsUnlocked("BLGS-ACH-2026-0001"));
        Assert.Equal(signIn, gs.Profile.IsUnlocked("BLGS-ACH-2026-0003"));
        // Unlock2 is not clicked, so this one stays locked in both cases.
        Assert.False(gs.Profile.IsUnlocked("BLGS-ACH-2026-0002"));
        Assert.Equal(signIn, gs.Profile.Leaderboards["BLGS-LB-2026-01"].Any(e => e.Name == "Driver" && e.Score == Manager.FixedScore));

        host.Click("/Canvas/Achievements");
        Assert.True(gs.IsShowingAchievements);
        Assert.Contains("Achievements", host.LogLines.Lines);
        // Closing has to come first, because an open platform screen blocks the scene's buttons
        // beneath it.
        Press(host, gs, LocalGameServices.CloseLabel);
        host.Click("/Canvas/Leaderboard");
        Assert.True(gs.IsShowingLeaderboard);
        Press(host, gs, LocalGameServices.CloseLabel);

        host.Click("/Canvas/SwitchScene");
        host.Step(20);
        Assert.Equal("Test", host.Engine.ActiveScene.Name);
    }

    [Fact]
    public void While_a_platform_screen_is_open_the_buttons_under_it_cannot_be_pressed()
    {
        var (host, gs) = Screen();
        Press(host, gs, LocalGameServices.SignInLabel);
        host.Step(10);
        host.Click("/Canvas/Leaderboard");
        int reports = gs.ReportsSent;
        // TryClick returns text that names what took the press instead of failing the test, and
        // the unchanged report count shows that the button did not act.
        Assert.Contains("LocalGameServices", host.TryClick("/Canvas/PostScore"));
        host.Step(10);
        Assert.Equal(reports, gs.ReportsSent);
    }
}
