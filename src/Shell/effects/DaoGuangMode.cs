/// <summary>How the game logic places a flash: mirrored by scale, or by position and angles.</summary>
public enum DaoGuangMode
{
    JingXiangScale = 0,
    PosAndJiaoDU = 1,
}
