/// <summary>The strike direction of a blade flash; <see cref="Result"/> is the flash of the result arrangement.</summary>
public enum DaoGuangType
{
    left = 0,
    Right = 1,
    LeftUp = 2,
    RightUp = 3,
    LeftDown = 4,
    RightDown = 5,
    Result = 6,
}
