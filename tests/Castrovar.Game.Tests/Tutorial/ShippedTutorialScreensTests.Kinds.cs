using Castrovar.Game;
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Tutorials;

/// <summary>The shipped steps that take the hub's own controls by reference rather than looking them up by name.</summary>
public partial class ShippedTutorialScreensTests
{
    private const string Row = "Level100(Clone)/UI/MenuRow/", GateBuy = Canvas + "PanelUpgradeCastle/Container/Gate/Buy";

    [Fact]
    public void The_gate_step_ends_at_the_buy_buttons_own_click_and_a_later_buy_hands_nothing_over()
    {
        using var game = Home(Pending(5, 9), () =>
        {
            SaveManager.SetInt("InfiniteLevel", 2);                               // after the first win
            SaveManager.SetInt("LevelOpen", 1);
            Wallet.Earn(Currency.Gold, 5000);
        });
        Talk(5);
        Points(6, Row + "Castle");
        Tap(Row + "Castle");
        Assert.Null(Step(6));
        var pointer = Find("Tut7").GetComponent<TutorialPointer>();
        Assert.NotNull(pointer);
        Assert.Same(Find(GateBuy), pointer!.triggerEvent);
        Points(7, GateBuy);
        int gate = SaveManager.GetInt("Gateupgrade", 0);
        Tap(GateBuy);
        Assert.Equal(gate + 1, SaveManager.GetInt("Gateupgrade", 0));
        Assert.Null(Step(7));
        Assert.Null(TutorialManager.instance!.TutActive);                          // handed over (the map's advisor waits for the next win)

        var pending = SaveManager.GetString("Tutorials", "");
        Tap(GateBuy);                                                              // the wired call of a step no longer on screen
        Assert.Equal(gate + 2, SaveManager.GetInt("Gateupgrade", 0));
        Assert.Null(Step(7));
        Assert.Null(Step(8));
        Assert.Null(TutorialManager.instance!.TutActive);
        Assert.Equal(pending, SaveManager.GetString("Tutorials", ""));
    }

    public static TheoryData<string> ConfirmationAnswers => new() { "Confirm", "Close" };

    [Theory]
    [MemberData(nameof(ConfirmationAnswers))]
    public void The_event_confirmation_step_ends_once_at_either_of_its_answers(string answer)
    {
        using var game = Home(Pending(21, 34), () => SaveManager.SetInt("InfiniteLevel", 21));
        Tap("Menu_Manager/EventButtons/Event2");
        Talk(25);
        var step = Find("Tut26").GetComponent<TutorialBtn>();
        Assert.NotNull(step);
        var box = Canvas + "EventConfirm/Box/";
        Assert.Equal(new[] { Find(box + "Confirm"), Find(box + "Close") }, step!.triggerEvent);
        Points(26, box + "Confirm");
        Assert.Same(step, TutorialManager.instance!.TutActive);
        Tap(box + answer);
        Assert.Null(Step(26));
        Assert.Null(TutorialManager.instance!.TutActive);                          // handed over at this tap
        Assert.Null(Step(27));                                                     // the next event's advisor waits for its board
    }
}
