/// <summary>Three floats of an exported layout tree.</summary>
[Serializable]
public class Vector3Data
{
    public float x;
    public float y;
    public float z;
}
