/*
 * Calls UseFewArenas before RunAsync, whose result becomes the exit code.
 */
using Fourhand.Desktop;
using Fourhand.Desktop.Hosting;

NativeHeap.UseFewArenas();
return await DesktopApp.RunAsync(args).ConfigureAwait(false);
