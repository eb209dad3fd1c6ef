using Fourhand.Desktop;

return await DesktopApp.RunAsync(args).ConfigureAwait(false);
