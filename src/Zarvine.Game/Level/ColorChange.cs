using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Gives the shared ground and water materials one colour when the scene starts.</summary>
public sealed class ColorChange : Component
{
    public Color colorToChange;
    public Material? planeMat;
    public Material? waterMat;

    public override void Start()
    {
        if (planeMat is not null) planeMat.color = colorToChange;
        if (waterMat is not null) waterMat.color = colorToChange;
    }
}
