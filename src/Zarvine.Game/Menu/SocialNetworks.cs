using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Hands a title and a link to the system's sharing (the desktop copies them to the clipboard).</summary>
public static class SocialNetworks
{
    public static void ShareURL(string title, string url)
    {
        var engine = Engine.Current;
        engine?.Device.Share(title + "\n" + url);
    }
}
