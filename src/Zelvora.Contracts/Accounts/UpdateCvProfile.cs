namespace Zelvora.Contracts;

/// <summary>The career basics; the only request with integer members.</summary>
public sealed class Update_CV_Profile_Request
{
    public int userid;
    public string name = "";
    public string email = "";
    public int category_id;
    public int country_id;
    public string city = "";
}

/// <summary>The one reply whose <c>result</c> is a JSON boolean.</summary>
public sealed class Update_CV_Profile_Response
{
    public bool result;
    public string message = "";
}
