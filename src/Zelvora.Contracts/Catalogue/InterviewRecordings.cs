namespace Zelvora.Contracts;

public sealed class Interview_Recordings_Request
{
    public string userid = "";
}

/// <summary>The user's reported answers that are still stored, each with its object's size and MD5.</summary>
public sealed class Interview_Recordings_Response
{
    public string result = "";
    public string message = "";
    public List<Interview_Recording> data = [];
}

public sealed class Interview_Recording
{
    /// <summary>The stored recording's object file name, without bucket or folder.</summary>
    public string recording_name = "";

    public long size;

    /// <summary>The whole object's MD5, base64, as the storage reports it.</summary>
    public string md5 = "";
}
