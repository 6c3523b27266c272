using Microsoft.Build.Locator;

MSBuildLocator.RegisterDefaults();
return await Tower.Rename.RenameRun.Run(args);
