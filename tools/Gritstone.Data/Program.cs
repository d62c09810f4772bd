// The data tools:
//   lint [--assets DIR] [--src DIR]   lint every data file under assets/ (and the code's text ids); prints
//                                     "file: key: message" for each problem and exits 1 when there is any
return Game.DataLint.Command(args, Console.Out, Console.Error, Environment.CurrentDirectory);
