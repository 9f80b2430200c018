/// <summary>Which logo the boot screen shows.</summary>
public enum LogoState
{
    CN_new = 0,
    JP = 1,
    CN = 2,
    EN = 3,
}
