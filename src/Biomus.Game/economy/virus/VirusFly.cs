using System.Numerics;
using Biomus.Engine;

namespace Biomus.Game.Economy.Virus;

/// <summary>The flight of the virus: across from <see cref="minX"/> to <see cref="maxX"/>, between two heights drawn in [minY, maxY].</summary>
public sealed class VirusFly : Component
{
    public float minX, maxX, minY, maxY;
    public TweenPosition? tp;
    public Vector3 tmp;

    public void StartVirus()
    {
        gameObject.SetActive(true);
        if (tp == null) return;
        float y0 = Biomus.Engine.Random.Range(minY, maxY);
        float y1 = Biomus.Engine.Random.Range(minY, maxY);
        tp.from = new Vector3(minX, y0, tp.from.Z);
        tp.to = new Vector3(maxX, y1, tp.to.Z);
        tp.ResetToBeginning();
        tp.PlayForward();
    }

    public void EndVirus() => gameObject.SetActive(false);
}
