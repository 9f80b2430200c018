namespace Tovra.Shell.Arabic;

/// <summary>How a character connects to its neighbours in cursive Arabic script.</summary>
internal enum JoiningType : byte
{
    /// <summary>Never connects (spaces, Latin, hamza).</summary>
    NonJoining,

    /// <summary>Connects only to the letter before it (alef, dal, reh, waw...).</summary>
    Right,

    /// <summary>Connects on both sides (beh, seen, lam...).</summary>
    Dual,

    /// <summary>Forces a connection on both sides without a shape of its own (tatweel, zero-width joiner).</summary>
    Causing,

    /// <summary>Skipped when neighbours are looked for (diacritics).</summary>
    Transparent,
}
