using System.Collections;
using System.Globalization;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Rendering;
using Busline.Engine.Scenes;
using Busline.Engine.Timing;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Foundation;

namespace Busline.Game.Frontend;

/// <summary>
/// The bus garage: browse the six buses with the arrows, buy a locked one with coins after a yes/no question
/// (or get the not-enough-coins notice), earn 100 coins a rewarded video, and start the chosen level with an
/// owned bus. The only writer of the bus ownership keys and of "SelectedBus".
/// </summary>
public sealed class BusSelectionScriptNew : Component, ISceneCheck
{
    public const int RewardCoins = 100;
    public const float CameraAnimationSeconds = 1.5f;

    public static BusSelectionScriptNew? instance;

    public SceneObject? loading;
    public UiProgressBar? slider;
    public UiText? cashText;
    public SceneObject? BuyButton;
    public SceneObject? Locked;
    /// <summary>Prices of buses 2 to 6: the price of bus N is element N - 2.</summary>
    public int[] busPrices = Array.Empty<int>();
    public UiText? BusPriceText;
    public SceneObject? BuyDialog;
    public SceneObject? NotEnoughCashDialog;
    public SceneObject? leftButton;
    public SceneObject? rightButton;
    public SceneObject? Bus1, Bus2, Bus3, Bus4, Bus5, Bus6;
    public SceneObject? busInfo1, busInfo2, busInfo3, busInfo4, busInfo5, busInfo6;

    /// <summary>The bus on display, 1 to 6.</summary>
    public int currentBus = 1;
    /// <summary>The level to start, read when a bus is selected.</summary>
    public int currentlevel;

    private Action? _reward;
    private int _shownCash = int.MinValue;

    protected override void OnEnabled()
    {
        _reward ??= GiveReward;
        var ads = AdsPluginScript.instance;
        if (ads == null) Log.Error("BusSelectionScriptNew: there is no ad manager; rewarded videos cannot pay coins here.");
        else ads.onRewardedAdComplete.AddListener(_reward);
    }

    protected override void OnDisabled()
    {
        if (_reward != null) AdsPluginScript.instance?.onRewardedAdComplete.RemoveListener(_reward);
    }

    protected override void OnFirstRun()
    {
        Engine.Audio.PlayObject(SoundNames.Garage);
        instance = this;
        currentBus = 1;
        StartSequence(TurnoffAnim());
        Clock.TimeScale = 1f;
        HideAllBuses();
        HideAllInfo();
        busInfo1?.SetActive(true);
        Bus1?.SetActive(true);
        ShowCash(Prefs.GetInt(PrefKeys.UserCash, 0));
    }

    protected override void OnFrame()
    {
        ShowCash(Prefs.GetInt(PrefKeys.UserCash, 0));
        leftButton?.SetActive(currentBus != 1);
        rightButton?.SetActive(currentBus != PrefKeys.BusCount);
    }

    private void ShowCash(int cash)
    {
        if (cash == _shownCash || cashText == null) return;
        _shownCash = cash;
        cashText.text = cash.ToString(CultureInfo.InvariantCulture);
    }

    private void Click() => Engine.Audio.PlayObject(SoundNames.ButtonClick);

    /// <summary>Stops the camera's opening move where it is, 1.5 s after the screen starts.</summary>
    private IEnumerator TurnoffAnim()
    {
        yield return Wait.Seconds(CameraAnimationSeconds);
        var camera = CameraView.Main(Engine);
        var sweep = camera?.Object.Get<CameraSweep>();
        if (sweep != null) sweep.Enabled = false;
    }

    /// <summary>For a button or an animation event: runs the camera-animation stop again.</summary>
    public void TurnOffAnimator() => StartSequence(TurnoffAnim());

    private SceneObject? BusModel(int n) => n switch { 1 => Bus1, 2 => Bus2, 3 => Bus3, 4 => Bus4, 5 => Bus5, 6 => Bus6, _ => null };
    private SceneObject? Info(int n) => n switch { 1 => busInfo1, 2 => busInfo2, 3 => busInfo3, 4 => busInfo4, 5 => busInfo5, 6 => busInfo6, _ => null };

    /// <summary>The price of bus 2..6 (element N - 2 of <see cref="busPrices"/>).</summary>
    public int PriceOf(int bus)
    {
        int i = bus - 2;
        if (i < 0 || i >= busPrices.Length)
        {
            Log.Error($"BusSelectionScriptNew: busPrices has no price for bus {bus}.");
            return int.MaxValue;
        }
        return busPrices[i];
    }

    public void HideAllBuses()
    {
        for (int n = 1; n <= PrefKeys.BusCount; n++) BusModel(n)?.SetActive(false);
    }

    // All six: leaving some would show two panels at once when browsing past them.
    public void HideAllInfo()
    {
        for (int n = 1; n <= PrefKeys.BusCount; n++) Info(n)?.SetActive(false);
    }

    private void Show(int bus)
    {
        Click();
        HideAllBuses();
        BusModel(bus)?.SetActive(true);
        HideAllInfo();
        Info(bus)?.SetActive(true);
        currentBus = bus;
        BusStatus(bus);
    }

    public void LeftButtonClicked()
    {
        if (currentBus > 1) Show(currentBus - 1);
    }

    public void RightButtonClicked()
    {
        if (currentBus < PrefKeys.BusCount) Show(currentBus + 1);
    }

    public void BusStatus(int busNumber)
    {
        if (busNumber == 1) { HideLockAndResetPrice(); return; }
        int status = Prefs.GetInt(PrefKeys.BusStatus(busNumber), 0);
        if (status == 1) HideLockAndResetPrice();
        else if (status == 0)
        {
            Locked?.SetActive(true);
            BuyButton?.SetActive(true);
            if (BusPriceText != null) BusPriceText.text = PriceOf(busNumber).ToString(CultureInfo.InvariantCulture) + " coins";
        }
    }

    public void HideLockAndResetPrice()
    {
        Locked?.SetActive(false);
        BuyButton?.SetActive(false);
        if (BusPriceText != null) BusPriceText.text = "";
    }

    public void HideLockedButtons()
    {
        BuyButton?.SetActive(false);
        Locked?.SetActive(false);
        leftButton?.SetActive(false);
        rightButton?.SetActive(false);
    }

    public void ShowLockedButtons()
    {
        BuyButton?.SetActive(true);
        Locked?.SetActive(true);
        leftButton?.SetActive(true);
        rightButton?.SetActive(true);
    }

    public void BuyButtonClicked()
    {
        Click();
        int cash = Prefs.GetInt(PrefKeys.UserCash, 0);
        if (cash < PriceOf(currentBus)) NotEnoughCashDialog?.SetActive(true);
        else BuyDialog?.SetActive(true);
        HideLockedButtons();
    }

    public void YesButtonClickedBuyDialog()
    {
        Click();
        BuyDialog?.SetActive(false);
        leftButton?.SetActive(true);
        rightButton?.SetActive(true);
        // The arrows stay live behind the dialog, so the bus on show may have changed since Buy: it may be
        // owned already, or dearer than the coins. Never charge for a bus twice, never go below zero.
        if (Progress.OwnsBus(Prefs, currentBus))
        {
            Log.Info($"Bus {currentBus} is owned already; nothing is charged.");
            return;
        }
        int cash = Prefs.GetInt(PrefKeys.UserCash, 0);
        int price = PriceOf(currentBus);
        if (cash < price)
        {
            Log.Info($"Bus {currentBus} costs {price} coins and the balance is {cash}; nothing is charged.");
            NotEnoughCashDialog?.SetActive(true);
            return;
        }
        Prefs.SetInt(PrefKeys.BusStatus(currentBus), 1);
        Prefs.SetInt(PrefKeys.UserCash, cash - price);
        ShowCash(cash - price);
    }

    public void NoButtonClickedBuyDialog()
    {
        Click();
        BuyDialog?.SetActive(false);
        ShowLockedButtons();
    }

    public void OkButtonNotEnoughCash()
    {
        Click();
        NotEnoughCashDialog?.SetActive(false);
        ShowLockedButtons();
    }

    public void SelectButtonClicked()
    {
        Click();
        int status = Prefs.GetInt(PrefKeys.BusStatus(currentBus), 0);
        if (status != 1 && currentBus != 1)
        {
            BuyButtonClicked();
            return;
        }
        Prefs.SetInt(PrefKeys.SelectedBus, currentBus);
        int mode = Prefs.GetInt(PrefKeys.SelectedMode, 0);
        if (mode == 1) currentlevel = Prefs.GetInt(PrefKeys.CurrentLevelFree, 0);
        else if (mode == 2) currentlevel = Prefs.GetInt(PrefKeys.CurrentLevel, 0);
        CallLater(nameof(loadGamaplay), 0f);
    }

    public void loadGamaplay()
    {
        int mode = Prefs.GetInt(PrefKeys.SelectedMode, 0);
        if (mode == 2) StartSequence(LoadCareerMode());
        else if (mode == 1) StartSequence(LoadFreeMode());
        else Log.Warning($"BusSelectionScriptNew: no game mode is chosen (SelectedMode is {mode}); bus {currentBus} is stored and no level starts.");
    }

    private IEnumerator LoadCareerMode() => LoadLevel(SceneNames.Level(GameMode.Career, currentlevel)!);
    private IEnumerator LoadFreeMode() => LoadLevel(SceneNames.Level(GameMode.Free, currentlevel)!);

    // A level that is not built yet fails its load with a log line naming it; the panel goes away again
    // and the garage stays usable.
    private IEnumerator LoadLevel(string scene) => LoadingPanel.Run(this, loading, slider, () => Engine.Scenes.LoadInBackground(scene));

    public void BackButtonClicked()
    {
        Click();
        StartSequence(LoadMainMenu());
    }

    private IEnumerator LoadMainMenu() => LoadingPanel.Run(this, loading, slider, () => Engine.Scenes.LoadInBackground(SceneNames.MainMenu));

    public void showadddddddd()
    {
        var ads = AdsPluginScript.instance;
        if (ads == null) Log.Error("BusSelectionScriptNew: there is no ad manager to show a rewarded video.");
        else ads.ShowRewardedAd();
        Click();
    }

    /// <summary>The reward of one watched video: always 100 coins.</summary>
    public void GiveReward()
    {
        int cash = Prefs.GetInt(PrefKeys.UserCash, 0) + RewardCoins;
        Prefs.SetInt(PrefKeys.UserCash, cash);
        ShowCash(cash);
    }

    /// <summary>Marks all six buses owned; the bus on display keeps its look until the next browse.</summary>
    public void Cheat()
    {
        for (int n = 1; n <= PrefKeys.BusCount; n++) Prefs.SetInt(PrefKeys.BusStatus(n), 1);
    }

    public void Check(SceneCheckContext ctx)
    {
        ctx.RequireSoundObject(SoundNames.Garage);
        ctx.RequireSoundObject(SoundNames.ButtonClick);
        ctx.RequireSet(loading, nameof(loading));
        ctx.RequireSet(slider, nameof(slider));
        ctx.RequireSet(cashText, nameof(cashText));
        ctx.RequireSet(BuyDialog, nameof(BuyDialog));
        ctx.RequireSet(NotEnoughCashDialog, nameof(NotEnoughCashDialog));
        ctx.RequireSet(leftButton, nameof(leftButton));
        ctx.RequireSet(rightButton, nameof(rightButton));
        for (int n = 1; n <= PrefKeys.BusCount; n++)
        {
            ctx.RequireSet(BusModel(n), "Bus" + n);
            ctx.RequireSet(Info(n), "busInfo" + n);
        }
        if (busPrices.Length < PrefKeys.BusCount - 1) ctx.Report($"busPrices has {busPrices.Length} prices; buses 2 to 6 need five");
        foreach (var p in busPrices) if (p <= 0) ctx.Report($"busPrices holds {p}; a price must be above 0");
        if (ctx.Engine.Scenes.IndexOf(SceneNames.MainMenu) < 0) ctx.Report("MainMenu is not in the build list");
    }
}
