namespace Game.Account;

/// <summary>A friend of the player on the friend service; its id is a text of decimal digits.</summary>
public class Friend
{
    public string friendId = "";

    /// <summary>The friend's nickname.</summary>
    public string name_ = "";

    public Friend()
    {
    }

    public Friend(string id)
    {
        friendId = id;
    }
}
