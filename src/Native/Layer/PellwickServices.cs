/*
 * Gives analytics, mail and splash calls their static entry points, each handing its arguments
 * unchanged to the current NativeLayer.client.
 */
using Native;

namespace com.pellwick.analytics
{
    /// <summary>The native analytics service's static calls.</summary>
    public static class Analytics
    {
        /// <summary>
        /// The level is free text here; Native.Analytics turns a game count into it, so 12 arrives
        /// as "12".
        /// </summary>
        public static void startLevel(string level) => NativeLayer.client.startLevel(level);
        public static void finishLevel(string level) => NativeLayer.client.finishLevel(level);
        public static void failLevel(string level) => NativeLayer.client.failLevel(level);
        public static void setPlayerLevel(int level) => NativeLayer.client.setPlayerLevel(level);
        public static void use(string item, int value, string channel) => NativeLayer.client.use(item, value, channel);
        public static void buy(string item, int value, string channel) => NativeLayer.client.buy(item, value, channel);
    }
}

namespace com.pellwick.email
{
    /// <summary>The native mail composer.</summary>
    public static class EmailHandler
    {
        /// <summary>
        /// Returns no result: the desktop client only logs a text that Mailto.Build rejects, such
        /// as "abc" without an "@", or an opener that does not start.
        /// </summary>
        public static void openEmail(string uri) => NativeLayer.client.openEmail(uri);
    }
}

namespace com.pellwick.splash
{
    /// <summary>The native launch splash.</summary>
    public static class SplashHandler
    {
        public static void hideSplash() => NativeLayer.client.hideSplash();
    }
}
