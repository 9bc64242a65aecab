using Busline.Desktop;
using Busline.Game.Content;

return Cli.Run(args, Console.Out, Console.Error, GameCatalogue.Create);
