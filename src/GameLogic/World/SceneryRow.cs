/// <summary>
/// One row of scenery on each side of the road: <see cref="Offset"/> metres from the road's middle, a model every
/// <see cref="MinSpacing"/> to <see cref="MaxSpacing"/> metres, drawn by weight; <see cref="FaceRoad"/> turns the
/// models' fronts (their +z) towards the road.
/// </summary>
public sealed record SceneryRow(float Offset, float MinSpacing, float MaxSpacing, bool FaceRoad, IReadOnlyList<SceneryModel> Models);
