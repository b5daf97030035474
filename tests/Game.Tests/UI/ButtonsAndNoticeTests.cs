using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Data;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.UI;

public class ButtonsAndNoticeTests
{
    [Fact]
    public void A_button_with_a_raiser_announces_each_click_with_its_flags()
    {
        using var host = new HeadlessHost();
        var seen = new List<(bool, bool)>();
        ButtonClickedEventRaiser.ButtonClickedEvent.Add(f => seen.Add((f.vibro, f.sound)));
        var go = new GameObject("Button");
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonClickedEventRaiser>().sound = false;
        host.Step();

        button.OnPointerClick(new PointerEventData());
        button.OnPointerClick(new PointerEventData());

        Assert.Equal(new[] { (true, false), (true, false) }, seen);
    }

    [Fact]
    public void The_no_money_notice_keeps_its_authored_look_until_the_amount_changes()
    {
        using var host = new HeadlessHost();
        var amount = new IntVariable { value = 0 };
        var notice = new GameObject("Notice");
        var toggler = new GameObject("Toggler").AddComponent<NoMoneyTextToggler>();
        toggler.currentAmount = amount;
        toggler.noMoneyTextWrapper = notice;

        host.Step(3);
        Assert.True(notice.ActiveSelf, "an amount that was 0 from the start changes nothing");

        amount.Value = 5;
        host.Step();
        Assert.False(notice.ActiveSelf);

        amount.Value = 0;
        host.Step();
        Assert.True(notice.ActiveSelf);
    }

    public static TheoryData<bool> Starts => new() { true, false };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Two_clicks_on_a_switch_return_it_to_its_first_state_and_announce_both_changes(bool start)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Sound");
        var button = go.AddComponent<Button>();
        var on = new GameObject("On");
        var off = new GameObject("Off");
        var sound = go.AddComponent<SoundsToggle>();
        sound.enabledState = on;
        sound.disabledState = off;
        sound.enabled = start;
        var vibration = new GameObject("Vibration").AddComponent<VibrationToggle>();
        vibration.GameObject.AddComponent<Button>();
        vibration.enabled = start;
        var instance = new List<bool>();
        var statics = new List<bool>();
        var vibrationStatics = new List<bool>();
        sound.ValueChangedEvent += instance.Add;
        SoundsToggle.SoundsEnabledStateChangedEvent.Add(statics.Add);
        VibrationToggle.VibrationEnabledStateChangedEvent.Add(vibrationStatics.Add);
        host.Step();
        Assert.Equal(start, on.ActiveSelf);
        Assert.Equal(!start, off.ActiveSelf);

        button.OnPointerClick(new PointerEventData());
        Assert.Equal(!start, on.ActiveSelf);
        button.OnPointerClick(new PointerEventData());
        vibration.OnClick();
        vibration.OnClick();

        Assert.Equal(start, sound.Enabled);
        Assert.Equal(start, on.ActiveSelf);
        Assert.Equal(new[] { !start, start }, instance);
        Assert.Equal(new[] { !start, start }, statics);
        Assert.Equal(new[] { !start, start }, vibrationStatics);
    }

    [Fact]
    public void Writing_a_switchs_state_redraws_it_and_announces_nothing()
    {
        using var host = new HeadlessHost();
        var on = new GameObject("On");
        var off = new GameObject("Off");
        var vibration = new GameObject("Vibration").AddComponent<VibrationToggle>();
        vibration.enabledState = on;
        vibration.disabledState = off;
        int raised = 0;
        vibration.ValueChangedEvent += _ => raised++;
        VibrationToggle.VibrationEnabledStateChangedEvent.Add(_ => raised++);

        vibration.Enabled = false;

        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.True(((Behaviour)vibration).Enabled, "the component itself stays enabled");
        Assert.Equal(0, raised);
    }
}
