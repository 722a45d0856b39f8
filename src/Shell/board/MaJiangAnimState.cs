/// <summary>The progress states the board reports through <c>MaJiangAnimShow.onAnimStateUpdate</c>.</summary>
public enum MaJiangAnimState
{
    None = 0,
    Step1 = 1,
    Step2 = 2,
    Step2_Damage = 3,
    Step3 = 4,
}
