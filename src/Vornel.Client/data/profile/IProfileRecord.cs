namespace Vornel.Client.Data;

/// <summary>A record held in one of the profile's lists; the profile sets itself as the owner when it is added.</summary>
public interface IProfileRecord
{
    /// <summary>The profile holding the record, through which it reads the static tables; null while held by none.</summary>
    User? Owner { get; set; }
}
