/*
 * Runs a four-picture slideshow from a repeating call, with no per-frame work. The first run
 * starts the timer; each tick hides all four pictures, shows the one currentImg names and moves
 * the index on, so between ticks currentImg is one step ahead of the screen.
 */
using Busline.Engine.Core;
using Busline.Engine.Data;

namespace Busline.Game.Frontend;

/// <summary>The menu's slideshow: four pictures in turn, 6 s each, from the first again after the fourth.</summary>
public sealed class MainMenuAnimationScript : Component, ISceneCheck
{
    public const float SecondsPerPicture = 6f;

    public SceneObject? img1;
    public SceneObject? img2;
    public SceneObject? img3;
    public SceneObject? img4;
    /// <summary>The picture shown next, 1 to 4.</summary>
    public int currentImg = 1;

    protected override void OnFirstRun()
    {
        Clock.TimeScale = 1f;
        currentImg = 1;
        CallRepeating(nameof(playAnimation), 0f, SecondsPerPicture);
    }

    public void playAnimation()
    {
        HideAll();
        // All pictures are hidden by now, so an unset slot shows none of them for its turn.
        Picture(currentImg)?.SetActive(true);
        currentImg++;
        // After picture 4 the index reaches 5 and wraps to 1.
        if (currentImg > 4) currentImg = 1;
    }

    public void HideAll()
    {
        img1?.SetActive(false);
        img2?.SetActive(false);
        img3?.SetActive(false);
        img4?.SetActive(false);
    }

    private SceneObject? Picture(int n) => n switch { 1 => img1, 2 => img2, 3 => img3, 4 => img4, _ => null };

    public void Check(SceneCheckContext ctx)
    {
        ctx.RequireSet(img1, nameof(img1));
        ctx.RequireSet(img2, nameof(img2));
        ctx.RequireSet(img3, nameof(img3));
        ctx.RequireSet(img4, nameof(img4));
    }
}
