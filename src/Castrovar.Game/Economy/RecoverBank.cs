namespace Castrovar.Game;

/// <summary>The collected-gems panel's amount: when shown, its label shows <see cref="reward"/>.</summary>
public class RecoverBank : Behaviour
{
    public int reward;
    public Text? rewardText;

    protected override void OnEnable()
    {
        if (rewardText is not null) rewardText.text = NumberText.Of(reward);
    }
}
