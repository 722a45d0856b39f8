/// <summary>The table from message id to the message class name, as " network." + the name.</summary>
public class ProtoIdNames
{
    /// <summary>Every id of <see cref="ProtoID"/>, in id order; filled when the class is first used.</summary>
    public static readonly Dictionary<ProtoID, string> protoIdNames = Build();

    private static Dictionary<ProtoID, string> Build()
    {
        var names = new Dictionary<ProtoID, string>();
        foreach (var id in Enum.GetValues<ProtoID>())
        {
            // The leading blank is part of the catalogue's text form.
            names.Add(id, " network." + id);
        }
        return names;
    }
}
