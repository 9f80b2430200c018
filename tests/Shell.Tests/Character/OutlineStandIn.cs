using Tovra.Engine;

namespace Tovra.Shell.Tests.Character;

/// <summary>Stands in for the outline controller: writes each call, with its object's name, to a journal.</summary>
internal sealed class OutlineStandIn : Script, IOutlineDepthCorrection
{
    public List<string> Journal { get; set; } = [];

    public void OpenZCorrection(float Correction, float Offset1, float Offset2) =>
        Journal.Add(FormattableString.Invariant($"{name} open {Correction} {Offset1} {Offset2}"));

    public void ResetZCorrection() => Journal.Add(name + " reset");
}
