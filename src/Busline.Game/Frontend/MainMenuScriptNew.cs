/*
 * Turns the menu's buttons and the back key into dialogs, outside pages or the move to mode
 * selection. Enabling the menu reads the visit count and the rated mark from Prefs, decides on the
 * rate dialog and advances the count. The button handlers then show or hide the scene objects set
 * in the fields, while Play hands the loading panel and slider to LoadingPanel. The first-press
 * flag is static, so it survives leaving the menu and coming back.
 */
using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Engine.Data;
using Busline.Engine.Scenes;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Foundation;

namespace Busline.Game.Frontend;

/// <summary>
/// The main menu: Play (an interstitial on the first press of the run), Quit and its exit dialog (also on the
/// back key), the rate-us dialog on every second visit until the player rates, and the outside pages.
/// </summary>
public sealed class MainMenuScriptNew : Component, ISceneCheck
{
    /// <summary>True once Play was pressed in this run of the program; never stored.</summary>
    public static bool isfirsttimeplay;

    public SceneObject? RateUsDialog;
    public SceneObject? ExitDialog;
    public SceneObject? loading;
    public UiProgressBar? slider;

    protected override void OnCreated() => Engine.Audio.PlayObject(SoundNames.MainMenu);

    protected override void OnEnabled()
    {
        int visits = Prefs.GetInt(PrefKeys.ShowRateDialog, 1);
        int rated = Prefs.GetInt(PrefKeys.AlreadyRated, 0);
        // With no stored count, visits is 1 (odd), so no dialog shows and 2 is stored; the next
        // enabling reads 2 and shows it, the one after reads 3 and does not.
        if (rated == 0 && visits % 2 == 0) ShowRateDialog();
        if (rated == 1) RateUsDialog?.SetActive(false);
        // The count goes up each time the component is enabled, whether or not the dialog was
        // shown or the player has rated.
        Prefs.SetInt(PrefKeys.ShowRateDialog, visits + 1);
    }

    protected override void OnFirstRun()
    {
        AdsPluginScript.instance?.RequestBannerTopRight();
        Clock.TimeScale = 1f;
    }

    protected override void OnFrame()
    {
        if (Input.BackPressed) ShowExitDialog();
    }

    private void Click() => Engine.Audio.PlayObject(SoundNames.ButtonClick);

    public void ShowExitDialog()
    {
        Click();
        ExitDialog?.SetActive(true);
    }

    public void ShowRateDialog()
    {
        Click();
        RateUsDialog?.SetActive(true);
    }

    public void PlayButtonClicked()
    {
        // The flag is set even when there is no ad manager, so the first press uses up the run's
        // one interstitial request from Play.
        if (!isfirsttimeplay)
        {
            AdsPluginScript.instance?.ShowInterstitial();
            isfirsttimeplay = true;
        }
        Click();
        StartSequence(LoadAsync());
    }

    /// <summary>
    /// The load is passed as a delegate, so LoadingPanel decides when it begins.
    /// </summary>
    private IEnumerator LoadAsync() => LoadingPanel.Run(this, loading, slider, () => Engine.Scenes.LoadInBackground(SceneNames.ModeSelection));

    public void QuitButtonClicked()
    {
        Click();
        ShowExitDialog();
    }

    public void ExitYesButtonClicked()
    {
        Click();
        Engine.Quit();
    }

    public void ExitNoButtonClicked()
    {
        Click();
        ExitDialog?.SetActive(false);
    }

    public void LikeButtonClicked()
    {
        // Rated is recorded on the press, before the page opens and whatever comes of it; from
        // then on the dialog is no longer raised on even visits.
        Prefs.SetInt(PrefKeys.AlreadyRated, 1);
        Click();
        RateUsDialog?.SetActive(false);
        OutsidePages.Open(Engine, GamePages.Current(Engine).Rating);
    }

    public void LikeButtonRateBtn()
    {
        // Records the rating as LikeButtonClicked does but leaves the dialog's visibility alone;
        // the next OnEnabled hides it, because rated is then 1.
        Prefs.SetInt(PrefKeys.AlreadyRated, 1);
        Click();
        OutsidePages.Open(Engine, GamePages.Current(Engine).Rating);
    }

    public void LaterButtonClicked()
    {
        // Stores nothing, so the dialog comes back on the next even visit.
        Click();
        RateUsDialog?.SetActive(false);
    }

    public void NewGameButtonClicked()
    {
        Click();
        OutsidePages.Open(Engine, GamePages.Current(Engine).CrossPromotion);
    }

    public void MoreAppsButtonClicked()
    {
        Click();
        OutsidePages.Open(Engine, GamePages.Current(Engine).MoreApps);
    }

    public void FacebookLikeUsButtonClick()
    {
        Click();
        OutsidePages.Open(Engine, GamePages.Current(Engine).Social);
    }

    public void Check(SceneCheckContext ctx)
    {
        ctx.RequireSoundObject(SoundNames.MainMenu);
        ctx.RequireSoundObject(SoundNames.ButtonClick);
        ctx.RequireSet(RateUsDialog, nameof(RateUsDialog));
        ctx.RequireSet(ExitDialog, nameof(ExitDialog));
        ctx.RequireSet(loading, nameof(loading));
        ctx.RequireSet(slider, nameof(slider));
        if (ctx.Engine.Scenes.IndexOf(SceneNames.ModeSelection) < 0) ctx.Report("ModeSelection is not in the build list");
        var pages = GamePages.Current(ctx.Engine);
        foreach (var (page, address) in new[] { ("rating", pages.Rating), ("moreApps", pages.MoreApps), ("social", pages.Social), ("crossPromotion", pages.CrossPromotion) })
            if (!OutsidePages.TryCheck(address, out _, out var why)) ctx.Report($"the {page} page of settings.json cannot be opened: {why}");
    }
}
