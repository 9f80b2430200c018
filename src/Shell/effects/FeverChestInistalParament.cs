/*
 * Resets the chest's local position and gives both child transforms the same local angles, only
 * when a caller asks for it, as no engine callback triggers it.
 */
using Tovra.Engine;

/// <summary>Puts the fever chest back into its starting position, and its two children into their starting angles.</summary>
public sealed class FeverChestInistalParament : Script
{
    public Vector3 localPosition = Vector3.zero;
    public Vector3 localEulerAngles = Vector3.zero;

    [Serialized]
    private Transform? m_trsfOne;

    [Serialized]
    private Transform? m_trsfTwo;

    public void ResetFeverChestParament()
    {
        transform.localPosition = localPosition;
        // An assigned transform wins over the lookup, and a child found here is kept for later
        // resets. The count check keeps GetChild in range: with one child, the second field stays
        // null and is skipped below.
        if (m_trsfOne is null && transform.childCount > 0)
        {
            m_trsfOne = transform.GetChild(0);
        }
        if (m_trsfTwo is null && transform.childCount > 1)
        {
            m_trsfTwo = transform.GetChild(1);
        }
        if (m_trsfOne is not null && m_trsfOne)
        {
            m_trsfOne.localEulerAngles = localEulerAngles;
        }
        if (m_trsfTwo is not null && m_trsfTwo)
        {
            m_trsfTwo.localEulerAngles = localEulerAngles;
        }
    }
}
