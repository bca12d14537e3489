namespace Singoff.Game.Art;

/// <summary>How the eyes are drawn: round with whites, almond-shaped, half-lidded, beady dots, big and shining, or narrow slits.</summary>
internal enum EyeShape { Round, Almond, Sleepy, Beady, Big, Narrow }

/// <summary>How the brows are drawn: arched, straight, bushy, stern (low by the nose), worried (high by the nose), or thin and high.</summary>
internal enum BrowShape { Arched, Straight, Bushy, Stern, Worried, Thin }

/// <summary>The nose on the face's front edge: a small button, a bulb, long and pointed, hooked, upturned, or only a line.</summary>
internal enum NoseShape { Button, Bulb, Long, Hook, Snub, Line }

/// <summary>The mouth at rest (the pose's sung and hit mouths are shaped by the width): a smile, a toothy grin, a smirk, a flat line, or pursed lips.</summary>
internal enum MouthRest { Smile, Grin, Smirk, Flat, Pursed }

/// <summary>The shapes that make one singer's face its own, drawn by <see cref="FacePainter"/>.</summary>
internal sealed class FaceFeatures
{
    public EyeShape eyes = EyeShape.Round;
    public BrowShape brows = BrowShape.Straight;
    public NoseShape nose = NoseShape.Button;
    public MouthRest mouth = MouthRest.Smile;

    /// <summary>Size of the eyes, and width of the mouth; 1 is average.</summary>
    public float eyeSize = 1f, mouthWidth = 1f;

    /// <summary>Lashes at the eyes' outer corners; freckles on the cheek.</summary>
    public bool lashes, freckles;
}
