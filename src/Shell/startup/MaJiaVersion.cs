/// <summary>The edition. Addresses and keys that contain an edition use the member's declared name.</summary>
public enum MaJiaVersion
{
    LDMRVX = 0,
    Pello = 1,
    Obrel = 2,
    Tomvik = 3,
    Quen = 4,
    Vey = 5,
    Miltra = 6,
}
