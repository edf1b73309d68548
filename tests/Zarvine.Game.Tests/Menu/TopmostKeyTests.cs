/*
 * Checks which panel answers the back key when several are open. MenuScreen starts the menu and
 * supplies Back, Press and Shown, which lists the visible panels by name in one string. Each test
 * opens something over the menu, presses back, and compares that string, so a key handled twice
 * shows up as an extra panel closed or the exit question appearing.
 */
using Zarvine.Game.Scenes;
using Zarvine.Platform;

namespace Zarvine.Game.Tests;

/// <summary>One key press is handled by the topmost panel shown, and by nothing under it.</summary>
public class TopmostKeyTests
{
    [Fact]
    public void EscapeInTheFilePickerClosesThePickerOnlyAndTheNextOneAsksToQuit()
    {
        using var s = new MenuScreen();
        var e = s.Run.Engine;
        // The picker is opened from test code and not from a running frame, so the engine is
        // entered around the call.
        using (e.Enter()) FilePicker.Open(e, AudioManager.Instance, null);
        s.Run.Host.RunFrames(2);
        s.Back();
        Assert.Null(e.FindFirstObjectOfType<FilePicker>());
        // If the menu had heard the same press, "exit" would be showing here.
        Assert.Equal("menu list coins", s.Shown());
        s.Back();
        Assert.Equal("exit", s.Shown());
    }

    [Fact]
    public void EscapeInAFocusedFieldOnlyEndsTheTyping()
    {
        using var s = new MenuScreen();
        var e = s.Run.Engine;
        // The search field is looked up below the AudioManager's object, relative to the song
        // list's root, since the layout's path starts there.
        var field = SongListLayout.Instance.Search.Below(AudioManager.Instance!.gameObject, SongListLayout.Instance.Root)!.GetComponent<InputField>()!;
        var ui = e.GetSystem<UiSystem>()!;
        ui.Focus(field);
        s.Back();
        Assert.Null(ui.Focused);
        Assert.Equal("menu list coins", s.Shown());

        // In the picker's path field: the first Escape ends the typing, the second closes the picker.
        using (e.Enter()) FilePicker.Open(e, AudioManager.Instance, null);
        s.Run.Host.RunFrames(2);
        var picker = e.FindFirstObjectOfType<FilePicker>()!;
        ui.Focus(picker.pathField!);
        s.Back();
        Assert.Null(ui.Focused);
        // The picker must survive the first press, which belongs to the field being typed in.
        Assert.NotNull(e.FindFirstObjectOfType<FilePicker>());
        s.Back();
        Assert.Null(e.FindFirstObjectOfType<FilePicker>());
        Assert.Equal("menu list coins", s.Shown());
    }

    [Fact]
    public void TheGiftsRewardPanelSwallowsTheBackKey()
    {
        using var s = new MenuScreen();
        var gift = s.Run.Engine.FindFirstObjectOfType<NotificationHandler>()!;
        gift.GetReward();
        s.Run.Host.RunFrames(2);
        Assert.True(gift.reward_Panel!.activeInHierarchy);
        s.Back();
        // The press is swallowed: the exit question must not open behind the reward.
        Assert.DoesNotContain("exit", s.Shown());
        // Once it is gone, the back key is the menu's again.
        s.Run.Host.RunSeconds(2.5f);
        Assert.False(gift.reward_Panel!.activeInHierarchy);
        s.Back();
        Assert.Equal("exit", s.Shown());
    }

    [Theory]
    [InlineData(false, "menu list coins")]
    [InlineData(true, "coins settings")]
    public void EscapeOverTheDealsClosesThemBackToWhatOpenedThem(bool fromSettings, string after)
    {
        using var s = new MenuScreen();
        // Deals opened from the settings must return there, so closing them may not fall back to
        // the plain menu.
        if (fromSettings) s.Press(MenuScreen.L.SettingsButton);
        s.Press(fromSettings ? MenuScreen.L.SettingsDeals : MenuScreen.L.Deals);
        Assert.Equal("coins inapp", s.Shown());
        s.Back();
        Assert.Equal(after, s.Shown());
    }

    [Fact]
    public void ThePanelsTheMenuDrivesStillHearItsBackKey()
    {
        using var s = new MenuScreen();
        s.Press(MenuScreen.L.SettingsButton);
        Assert.Equal("coins settings", s.Shown());
        // Settings has the menu itself as its key handler, so giving keys to the topmost panel
        // must not cut the menu off from panels it drives.
        s.Back();
        Assert.Equal("menu list coins", s.Shown());
    }
}
