using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>The app's identity strings and the cipher pass phrase, read from the packaged settings. (API stub.)</summary>
public sealed class AGameUtils : Component
{
    public static string PRODUCT_NAME = "";
    public static string PACKAGE_NAME = "";
    public static string EMAIL_VERSION = "1.0";
    public static string Cipher_Passwords = "";
    public static string EMAIL_ID = "";
    public static string MORE_APPS_DN = "";

    public static void ResetStatics()
    {
        PRODUCT_NAME = ""; PACKAGE_NAME = ""; EMAIL_VERSION = "1.0"; Cipher_Passwords = ""; EMAIL_ID = ""; MORE_APPS_DN = "";
    }
}
