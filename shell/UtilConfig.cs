/*
 * Forces the configuration classes' static initialisers to run before Main launches the start-up.
 */
namespace GameShell;

public static partial class Util
{
    /// <summary>Makes sure the build configuration is initialised.</summary>
    public static bool CheckEnvironment()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(AppInfo).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(AppConst).TypeHandle);
        // Never false: a failing initialiser throws TypeInitializationException instead.
        return true;
    }
}
